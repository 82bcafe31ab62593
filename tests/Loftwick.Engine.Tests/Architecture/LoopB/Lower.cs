namespace Loftwick.Engine.Tests.Architecture.LoopB;

/// <summary>The other half of the planted loop: names the first half in a signature.</summary>
internal sealed class Lower
{
    public int Depth => 0;

    public static Func<int> Via(Type owner) => owner == typeof(LoopA.Upper) ? LoopA.Upper.Depth : () => 0;
}
