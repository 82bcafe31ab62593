namespace Loftwick.Engine.Tests.Architecture.LoopA;

/// <summary>Half of the loop the cycle test must find: names the other half only inside a method body.</summary>
internal static class Upper
{
    public static int Depth() => new LoopB.Lower().Depth + 1;
}
