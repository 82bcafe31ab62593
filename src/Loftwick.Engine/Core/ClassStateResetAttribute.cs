namespace Loftwick.Engine.Core;

/// <summary>
/// Marks a static method that puts a class's class-wide state back to how it is at app start. The test
/// harness calls every such method between tests, since that state otherwise lives for the whole run.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ClassStateResetAttribute : Attribute;
