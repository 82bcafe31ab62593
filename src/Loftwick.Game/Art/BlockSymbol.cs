
/*
 * Gives BlockColors six shapes, so no two of its kinds share one.
 */
namespace Loftwick.Game.Art;

public enum BlockSymbol { Circle, Triangle, Square, Star, Cross, Diamond }
