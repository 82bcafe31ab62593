namespace Loftwick.Game.Game.Board;

/// <summary>A piece that keeps the board from being still while it is on its way (the fired rocket), whatever its body does.</summary>
public interface IMovingPiece
{
    bool IsOnItsWay { get; }
}
