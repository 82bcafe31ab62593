/*
 * Rates every level of every pack and compares the ratings inside a pack and across neighbouring
 * packs. All packs are loaded and rated first, because the last check needs two of them at once. A
 * separate theory covers reading the pack number out of a scene name.
 */
using Loftwick.Game.Levels;
using Loftwick.Game.Levels.Packs;
using Loftwick.Game.Levels.Solver;

namespace Loftwick.Game.Tests.Levels;

/// <summary>The shipped packs, measured: each rises in difficulty, starts easier than the one before ended, and flies the rocket.</summary>
public sealed class LevelPackTests
{
    [Fact]
    public void Each_pack_rises_and_starts_easier_than_the_last_ended()
    {
        var packs = Enumerable.Range(1, LevelPacks.Count).Select(p => LevelPacks.Levels(p).Select(name =>
        {
            var layout = LevelLibrary.Load(name);
            return (Name: name, Rating: LevelRating.Rate(BoardModel.Of(layout)), Rocket: layout.Rocket != null);
        }).ToList()).ToList();

        foreach (var pack in packs)
        {
            // A null rating means no win was found; checking it first lets the later lines read
            // Difficulty.
            Assert.All(pack, l => Assert.True(l.Rating != null, $"{l.Name} has no win"));
            var difficulty = pack.Select(l => l.Rating!.Difficulty).ToList();
            // Zip pairs each level with the next; equal difficulties pass.
            Assert.True(difficulty.Zip(difficulty.Skip(1)).All(p => p.Second >= p.First),
                "the difficulty falls within a pack: " + string.Join(", ", pack.Select(l => $"{l.Name} {l.Rating!.Difficulty:0.0}")));
            Assert.True(pack.Count(l => l.Rocket) >= 3, $"{pack[0].Name}'s pack has too few rocket levels");
        }
        // Starts at the second pack, and here a tie fails.
        for (var p = 1; p < packs.Count; p++)
            Assert.True(packs[p][0].Rating!.Difficulty < packs[p - 1][^1].Rating!.Difficulty,
                $"{packs[p][0].Name} is not easier than {packs[p - 1][^1].Name}");
    }

    /// <summary>
    /// Zero means no pack: a pack or level number out of range, or a level number without its
    /// leading zero.
    /// </summary>
    [Theory]
    [InlineData("Pack1_01", 1)]
    [InlineData("Pack3_20", 3)]
    [InlineData("Pack4_01", 0)]
    [InlineData("Pack1_21", 0)]
    [InlineData("Level1", 0)]
    [InlineData("Pack1_1", 0)]
    public void A_scene_s_pack_is_read_from_its_name(string scene, int pack) => Assert.Equal(pack, LevelPacks.PackOf(scene));
}
