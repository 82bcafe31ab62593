using Loftwick.Engine.Cameras;

namespace Loftwick.Engine.Interaction;

/// <summary>One place the highlight can rest: a widget, a collider, or (null) a GUI button drawn at <see cref="Rect"/>.</summary>
public readonly record struct FocusTarget(Rect Rect, object? Target);
