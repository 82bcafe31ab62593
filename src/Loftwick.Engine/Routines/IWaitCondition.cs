namespace Loftwick.Engine.Routines;

/// <summary>Something a routine can yield to wait on; the scheduler asks each frame whether it is done.</summary>
public interface IWaitCondition
{
    bool KeepWaiting { get; }
}
