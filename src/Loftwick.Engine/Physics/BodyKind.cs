/*
 * Tells two body kinds apart; a default value is Dynamic.
 */
namespace Loftwick.Engine.Physics;

public enum BodyKind { Dynamic, Kinematic }
