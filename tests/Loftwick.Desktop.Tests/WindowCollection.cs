/*
 * Gives the "Window" collection's tests one SharedWindow, with parallel running disabled.
 */
namespace Loftwick.Desktop.Tests;

[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<SharedWindow>;
