using Loftwick.Engine.Core;

namespace Loftwick.Engine.Interaction;

/// <summary>
/// Marks a prompt's main button: while it can be reached, Enter and Space (the confirm action) press it at once,
/// with no highlight shown first, as a desktop dialog's default button answers them.
/// </summary>
public sealed class DefaultButton : Component;
