/*
 * Holds one script step as data, with its line number and source text kept so that messages can
 * point back to the script.
 */
using System.Numerics;

namespace Loftwick.Desktop.Scripting;

public enum ScriptVerb
{
    Tap, TapAt, DoubleTapAt, MoveTo, Key, Type, Wait, WaitFrames, ExpectScene, ExpectText, Screenshot, Resize,
}

/// <summary>One parsed script line. Only the fields its verb uses are set.</summary>
public sealed record ScriptCommand(int Line, ScriptVerb Verb, string Source)
{
    public string Name { get; init; } = "";
    public string Text { get; init; } = "";
    /// <summary>
    /// Screen pixels for the pointer verbs, but width and height for Resize.
    /// </summary>
    public Vector2 Point { get; init; }
    public float Seconds { get; init; }
    public int Frames { get; init; }
    public Engine.Key Key { get; init; }

    public override string ToString() => $"line {Line}: {Source}";
}
