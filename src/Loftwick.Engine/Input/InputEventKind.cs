/*
 * Sorts device events for InputLatch, where a repeat counts as pressed but adds nothing to what is
 * held.
 */
namespace Loftwick.Engine;

public enum InputEventKind
{
    ButtonDown, ButtonUp,
    KeyDown, KeyRepeat, KeyUp,
    ActionDown, ActionRepeat, ActionUp,
    Text,
}
