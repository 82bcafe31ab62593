using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Logging;
using Loftwick.Game.Art;
using Loftwick.Game.Core;
using Loftwick.Game.Lang;
using Loftwick.Game.Levels;
using Loftwick.Game.Levels.Solver;

namespace Loftwick.Game.Game;

/// <summary>
/// The win message's celebration: the level's stars filling one by one, its points, the taps used against the
/// fewest, the coins the new stars paid and "New best!". Stars are rated as soon as the fewest taps are known
/// (searched since the level loaded); a level of the chain or a pack keeps them with its best score.
/// </summary>
public sealed class WinCelebration : Component
{
    /// <summary>Seconds between two stars lighting.</summary>
    public const float StarStep = 0.3f;

    /// <summary>
    /// Longest wait, in real seconds, for the search before the stars are rated from the least possible taps:
    /// the search began when the level loaded, so it is nearly always in long before the win.
    /// </summary>
    public const double LongestWaitSeconds = 5;

    public SceneObject[] Stars = [];
    public TextMesh? Details;
    public TextMesh? Reward;

    private bool _begun;
    private float _since;
    private readonly System.Diagnostics.Stopwatch _waiting = new();
    private int _taps;
    private int _points;
    private string _scene = "";
    private GamePlayManager? _manager;

    /// <summary>The stars this win earned; 0 until rated.</summary>
    public int Earned { get; private set; }

    /// <summary>The fewest taps it was rated against.</summary>
    public int Fewest { get; private set; }

    public int CoinsPaid { get; private set; }
    public bool NewBest { get; private set; }

    /// <summary>The win has been rated (and kept, for a level that keeps stars).</summary>
    public bool Rated => Earned > 0;

    /// <summary>Shown by the success message: the taps and points of the win that just ended.</summary>
    public void Begin()
    {
        _manager = FindFirst<GamePlayManager>();
        _scene = Scenes.ActiveName;
        _taps = TapHistory.TapCount;
        _points = _manager?.LevelPoints ?? 0;
        _begun = true;
        _since = 0;
        _waiting.Restart();
        foreach (var s in Stars) Paint(s, false, 1);
        Object.SetActive(true);
        if (Details != null) Details.Text = "";
        if (Reward != null) Reward.Text = "";
        if (_manager?.FewestSearch is not { IsCompleted: false }) Rate();
    }

    protected override void OnFrame()
    {
        if (!_begun) return;
        _since += Time.DeltaTime;
        if (!Rated)
        {
            if (_manager?.FewestSearch is { IsCompleted: false } && _waiting.Elapsed.TotalSeconds < LongestWaitSeconds) return;
            Rate();
            _since = 0;
        }
        for (var i = 0; i < Stars.Length; i++)
        {
            var lit = i < Earned && _since >= StarStep * (i + 1);
            // each star lands a little large and settles
            var grow = lit ? 1 + 0.35f * MathF.Max(0, 1 - (_since - StarStep * (i + 1)) / 0.2f) : 1;
            Paint(Stars[i], lit, grow);
        }
    }

    // a win left before the search answered still keeps its stars
    protected override void OnDestroyed()
    {
        if (_begun && !Rated) Rate();
    }

    private void Rate()
    {
        var settings = GameSettings.Of(World);
        Fewest = FewestTaps.Now(_manager?.FewestSearch, _manager?.Layout);
        Earned = LevelStars.Rate(_taps, Fewest, settings.TwoStarExtraTaps);
        if (LevelStars.Keeps(_scene))
        {
            var prefs = World.Prefs;
            var outcome = LevelStars.Record(prefs, _scene, Earned, _points);
            NewBest = outcome.NewBest;
            CoinsPaid = (int)Math.Min(int.MaxValue, (long)outcome.Gained * settings.CoinsPerStar);
            if (CoinsPaid > 0)
            {
                prefs.SetInt(PrefKeys.TotalMoney, Counters.Add(prefs.GetInt(PrefKeys.TotalMoney), CoinsPaid));
                prefs.SaveIfChanged();
            }
            if (Log.Listening) Log.Info($"{_scene} won in {_taps} taps (fewest {Fewest}): {Earned} stars, {outcome.StarsNow} kept, {CoinsPaid} coins.");
        }
        if (Details != null)
            Details.Text = Texts.Format("win.points", Texts.Number(_points)) + "   " + Texts.Format("win.taps", _taps, Fewest);
        if (Reward != null)
        {
            var parts = new List<string>(2);
            if (LevelStars.Keeps(_scene)) parts.Add(Texts.Format("win.coins", CoinsPaid));
            if (NewBest) parts.Add(Texts.Get("win.new_best"));
            Reward.Text = string.Join("   ", parts);
        }
    }

    private static void Paint(SceneObject star, bool lit, float grow)
    {
        if (star.GetComponentInChildren<MeshRenderer>(includeInactive: true) is { } r) r.Material = lit ? Full : Empty;
        star.Transform.LocalScale = new Vector3(grow, grow, 1);
    }

    private static Material Full => _full ??= new Material(Color.White, GameTextures.StarFull) { Unlit = true };
    private static Material Empty => _empty ??= new Material(Color.White, GameTextures.StarEmpty) { Unlit = true };
    private static Material? _full, _empty;
}
