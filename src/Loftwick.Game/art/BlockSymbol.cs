/*
 * Lists the symbols GameTextures.SymbolShape draws; a value without its own arm there comes out as
 * the diamond.
 */
using Loftwick.Engine;

namespace Loftwick.Game;

public enum BlockSymbol { Circle, Triangle, Square, Star, Cross, Diamond }
