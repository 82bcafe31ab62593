using Loftwick.Game.Levels;

namespace Loftwick.Verifier;

/// <summary>
/// The most a run can score on the shipped levels (the chain's and the packs'), each counted once: every pop takes at least two blocks and
/// every saved dragon books one popup, each popup worth <see cref="PopupPoints"/>.
/// </summary>
public static class ScoreBound
{
    public const int PopupPoints = 500;

    private static readonly Dictionary<string, long> Bounds = new(StringComparer.Ordinal);

    public static long Of(string contentFolder)
    {
        lock (Bounds)
        {
            if (Bounds.TryGetValue(contentFolder, out var known)) return known;
            long total = 0;
            foreach (var scene in LevelLibrary.RunScenes)
            {
                var layout = LevelLayout.Load(Path.Combine(contentFolder, "levels", scene + ".txt"));
                total += PopupPoints * ((long)layout.BlockCount / 2 + layout.DragonCount);
            }
            return Bounds[contentFolder] = total;
        }
    }
}
