using Loftwick.Engine.Drawing;

namespace Loftwick.Game.Art;

/// <summary>One block colour: its letter in level files, its tag, its paint and the symbol that tells it apart without colour.</summary>
public sealed record BlockKind(char Letter, string Tag, Color Paint, BlockSymbol Symbol);
