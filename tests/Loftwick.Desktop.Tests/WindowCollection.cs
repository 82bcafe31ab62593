using System.Numerics;
using Loftwick.Desktop.Hosting;
using Loftwick.Desktop.Window;
using Loftwick.Engine;

namespace Loftwick.Desktop.Tests;

[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<SharedWindow>;
