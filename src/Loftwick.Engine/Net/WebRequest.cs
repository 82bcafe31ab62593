using Loftwick.Engine.Routines;

namespace Loftwick.Engine.Net;

/// <summary>
/// An HTTP request a routine waits on: yield it, then read <see cref="Error"/> (null on success) and
/// <see cref="Text"/>. It is done when the reply has arrived, the request failed, or the time-out passed.
/// </summary>
public sealed class WebRequest : IWaitCondition
{
    private volatile bool _done;

    internal WebRequest(string method, string url)
    {
        Method = method;
        Url = url;
    }

    public string Method { get; }
    public string Url { get; }
    public bool IsDone => _done;
    public string? Error { get; private set; }
    public string Text { get; private set; } = "";
    public int StatusCode { get; private set; }

    bool IWaitCondition.KeepWaiting => !_done;

    internal void Complete(int status, string text, string? error)
    {
        StatusCode = status;
        Text = text;
        Error = error;
        _done = true;
    }
}
