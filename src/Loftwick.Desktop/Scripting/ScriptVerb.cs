/*
 * Selects how ScriptRunner plays a command; a verb without a case there throws ScriptException.
 */
namespace Loftwick.Desktop.Scripting;

public enum ScriptVerb
{
    Tap, TapAt, DoubleTapAt, MoveTo, Key, Type, Wait, WaitFrames, ExpectScene, ExpectText, Screenshot, Resize, WaitForObject, WaitForScene, WaitForText, WaitForAd,
}
