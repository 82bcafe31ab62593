using Loftwick.Engine.Core;

namespace Loftwick.Game.Game.Rocket;

/// <summary>The aiming line: rises while the rocket is positioned, snaps back every period, and goes when it fires.</summary>
public sealed class LineOfSite : Component
{
    public float _speed = 1f;
    public float _resetTime = 1f;
    public float _originalYPos;
    public Rocket? Rocket;

    private double _nextReset;

    protected override void OnStarted()
    {
        _originalYPos = Transform.Position.Y;
        _nextReset = Time.Time + _resetTime;
    }

    protected override void OnFrame()
    {
        // The periodic reset keeps its beat while the line is hidden with a dormant rocket.
        while (_resetTime > 0 && Time.Time + 1e-9 >= _nextReset)
        {
            ResetPosition();
            _nextReset += _resetTime;
        }
        switch (Rocket?.State)
        {
            case RocketState.Positioning:
                Transform.Translate(Transform.Up * _speed);
                break;
            case RocketState.Firing:
                Destroy(Object);
                break;
        }
    }

    public void ResetPosition()
    {
        var p = Transform.Position;
        Transform.Position = new(p.X, _originalYPos, p.Z);
    }
}
