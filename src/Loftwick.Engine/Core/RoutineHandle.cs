namespace Loftwick.Engine.Core;

/// <summary>A running routine, for stopping it by handle.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component owner, string name)
    {
        Owner = owner;
        Name = name;
    }

    public Component Owner { get; }
    public string Name { get; }
    public bool IsRunning => !Finished;
    internal bool Finished { get; set; }
}
