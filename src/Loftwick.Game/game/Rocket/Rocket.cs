using Loftwick.Engine.Audio;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Logging;
using Loftwick.Game.Game.Board;
using Loftwick.Game.Game.Effects;

namespace Loftwick.Game.Game.Rocket;

/// <summary>
/// The level's rocket: hidden until armed, then it rides its slider under the pointer; fired, it climbs and
/// pops every block it touches, and its end asks for a status check.
/// </summary>
public sealed class Rocket : Component, IMovingPiece, ILevelRocket
{
    public Transform? SliderOrigin;
    public Transform? SliderEndPoint;
    public float _speed = 0.1f;
    public float _lifeTime = 2f;
    public RocketState State = RocketState.Dormant;
    public AudioClip? Fuse;
    public AudioClip? TakeOff;
    public GamePlayManager? _gamePlayManager;

    /// <summary>The slider's rail and end marks: hidden once the rocket has left them.</summary>
    public SceneObject? Rail;

    public bool IsActive => State == RocketState.Positioning;
    public bool HasFired => State == RocketState.Firing;
    public bool IsInactive => State == RocketState.Dormant;
    bool IMovingPiece.IsOnItsWay => HasFired;
    Transform? ILevelRocket.SliderOrigin => SliderOrigin;
    Transform? ILevelRocket.SliderEndPoint => SliderEndPoint;
    float ILevelRocket.Climb => _speed * (_lifeTime / GameTime.FixedStep);

    protected override void OnStarted()
    {
        State = RocketState.Dormant;
        _gamePlayManager = FindFirst<GamePlayManager>();
    }

    /// <summary>The frame the rocket was armed in: a double tap whose first press came then is the arming click's, not an aim.</summary>
    public int ArmedFrame { get; private set; } = -1;

    public void Activate()
    {
        ArmedFrame = World.Time.FrameCount;
        Object.SetActive(true);
        State = RocketState.Positioning;
        PlayClip(Fuse);
    }

    public void Deactivate()
    {
        State = RocketState.Dormant;
        GetComponent<AudioSource>()?.Stop();
    }

    public void Fire()
    {
        TapHistory.MarkTap(World);
        if (!TapHistory.Replaying) Log.Info($"Rocket fired at x {Transform.Position.X:0.##}.");
        State = RocketState.Firing;
        Rail?.SetActive(false);
        Destroy(Object, _lifeTime);
        PlayClip(TakeOff);
        Camera.Main(World)?.GetComponent<ShakeCamera>()?.Shake();
    }

    protected override void OnFrame()
    {
        switch (State)
        {
            case RocketState.Dormant:
                if (Object.ActiveSelf) Object.SetActive(false);
                break;
            case RocketState.Positioning:
                ClampRocketToSlider();
                break;
            case RocketState.Firing:
                UpdateVerticalPosition();
                break;
        }
    }

    protected override void OnDestroyed()
    {
        if (_gamePlayManager is { IsDestroyed: false } manager) manager.UpdateStatus();
    }

    public void ClampRocketToSlider()
    {
        if (SliderOrigin == null || SliderEndPoint == null || Camera.Main(World) is not { } cam) return;
        var o = SliderOrigin.Position;
        var e = SliderEndPoint.Position;
        var a = cam.WorldToScreenPoint(o).X;
        var b = cam.WorldToScreenPoint(e).X;
        var p = Input.PointerPosition.X;
        var t = Math.Clamp((p - a) / (b - a), 0f, 1f);
        Transform.Position = o + t * (e - o);
    }

    public void UpdateVerticalPosition() => Transform.Translate(Transform.Up * _speed);

    private void PlayClip(AudioClip? clip)
    {
        if (GetComponent<AudioSource>() is not { } audio) return;
        audio.Clip = clip;
        audio.Play();
    }
}
