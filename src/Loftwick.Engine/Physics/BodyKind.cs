using System.Numerics;

namespace Loftwick.Engine;

public enum BodyKind { Dynamic, Kinematic }
