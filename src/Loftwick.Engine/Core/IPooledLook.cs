namespace Loftwick.Engine.Core;

/// <summary>
/// A component whose look a pooled tree puts back as built (a renderer's material and colour, a text's words
/// and colours): the game changes them while the tree lives.
/// </summary>
internal interface IPooledLook
{
    /// <summary>The look now, kept by the pool when the tree is built.</summary>
    object CaptureLook();

    /// <summary>Puts back a look <see cref="CaptureLook"/> returned.</summary>
    void RestoreLook(object look);
}
