using System.Numerics;
using Loftwick.Engine.Cameras;

namespace Loftwick.Engine.Interaction;

/// <summary>The keyboard ring and the real pointer at one moment, as <see cref="FocusNavigator.Mark"/> keeps them.</summary>
public readonly record struct FocusMark(bool Active, Rect Rect, Vector2 RealPointer, Vector2 Anchor);
