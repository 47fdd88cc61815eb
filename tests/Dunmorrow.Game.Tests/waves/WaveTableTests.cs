/*
 * Checks the generated table of 5000 waves and the order in which one wave spawns its parts. Table
 * builds a rig for a scene, stores the best waves and returns the generated definitions, so each
 * call stands alone and seeds or bests can be compared. In the table tests i is the zero-based
 * index and the wave number is i + 1. Boss waves and bear counts follow fixed formulas, while coin
 * trucks and mini-bosses are rolled and can only be checked against rules and broad totals.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Waves;

namespace Dunmorrow.Game.Tests.Waves;

public sealed class WaveTableTests
{
    /// <summary>A fresh process with the given seed and stored best: the manager seeds itself and generates once.</summary>
    private static List<WaveDefinition> Table(int seed, int best = 0, string scene = "default", int egyptBest = 0)
    {
        using var rig = new WaveRig(seed, scene, bears: false);
        // Both bests must be stored before the table is generated, because they decide which tenth
        // waves get a boss.
        Prefs.SetInt(WaveManager.HIGHEST_WAVE_DEFAULT_KEY, best);
        Prefs.SetInt(WaveManager.HIGHEST_WAVE_EGYPT_KEY, egyptBest);
        var waves = new GameObject("WaveManager").AddComponent<WaveManager>();
        waves.GenerateWaveDefinitions();
        // Copied so that the result does not depend on the manager once the rig is disposed.
        return new List<WaveDefinition>(waves.waveDefinitions);
    }

    /// <summary>
    /// One letter per wave, so two tables can be compared as strings. Bear counts are left out
    /// because the seed changes only the rolled waves.
    /// </summary>
    private static string Specials(IEnumerable<WaveDefinition> waves)
        => string.Concat(waves.Select(w => w.spawnBoss ? "B" : w.spawnTruck ? "T" : w.spawnMiniBoss ? "M" : "."));

    [Fact]
    public void AFixedSeedGivesTheSameTableEveryTime()
    {
        var first = Table(7);
        var again = Table(7);
        Assert.Equal(5000, first.Count);
        Assert.Equal(Specials(first), Specials(again));
        Assert.NotEqual(Specials(first), Specials(Table(8)));
    }

    /// <summary>
    /// A best of 4999 leaves wave 5000 as the only boss wave.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 30)]
    [InlineData(4, 55)]
    [InlineData(5, 4999)]
    public void EveryTableKeepsTheRulesOfBossesCoinTrucksAndMiniBosses(int seed, int best)
    {
        var table = Table(seed, best);
        int minisSinceClear = 0;
        var blocked = new List<int>();
        for (int i = 0; i < table.Count; i++)
        {
            var w = table[i];
            // n is the wave number and c the place within its ten: wave 21 has i = 20 and c = 0.
            int n = i + 1, c = i % 10;
            Assert.Equal(n, w.waveNumber);
            Assert.Equal(n > 3, w.allowAbilities);
            bool boss = n % 10 == 0 && n > best;
            Assert.Equal(boss, w.spawnBoss);
            // Whole-number division adds a bear every second wave: i = 5 gives 2 + 2 = 4, and i =
            // 196 reaches the top of 98 + 2 = 100.
            Assert.Equal(boss ? 0 : Math.Min(i / 2, 98) + 2, w.regularBearCount);
            // Boss waves have c = 9, so skipping the rest never misses the clearing at c = 0.
            if (boss) continue;
            Assert.False(w.spawnTruck && w.spawnMiniBoss);
            if (n < 3 || c == 8) Assert.False(w.spawnTruck);
            // A coin truck on the first wave of a ten prevents the clearing, so the blocked places
            // and the mini-boss count carry over into the next ten.
            if (c == 0 && !w.spawnTruck)
            {
                minisSinceClear = 0;
                blocked.Clear();
            }
            if (!w.spawnMiniBoss) continue;
            Assert.InRange(c, 2, 7);
            Assert.DoesNotContain(c, blocked);
            // c is at least 2 here, so i - 1 is a valid index.
            Assert.False(table[i - 1].spawnMiniBoss);
            // Blocks the next place in this ten and the same place in later tens until a clearing.
            blocked.Add(c + 1);
            Assert.True(++minisSinceClear <= 2, "more than two mini-bosses since the last clearing at wave " + n);
        }
        // Enough waves for the rolls to show: about one coin truck in ten and some mini-bosses.
        int trucks = table.Count(w => w.spawnTruck);
        Assert.InRange(trucks, 300, 650);
        Assert.InRange(table.Count(w => w.spawnMiniBoss), 300, 1500);
    }

    [Fact]
    public void WithoutARecordTenthWavesAreBossWavesAndTheBearCountsGrowToAHundred()
    {
        var table = Table(3);
        Assert.Equal([2, 2, 3, 3], table.Take(4).Select(w => w.regularBearCount));
        Assert.Equal((99, 100), (table[195].regularBearCount, table[196].regularBearCount));
        // Boss waves are left out because they have no regular bears.
        Assert.All(table.Skip(196).Where(w => !w.spawnBoss), w => Assert.Equal(100, w.regularBearCount));
        Assert.True(table[9].spawnBoss && table[19].spawnBoss && table[29].spawnBoss);
        Assert.False(table[0].spawnTruck || table[1].spawnTruck);
    }

    [Fact]
    public void AStoredBestMovesTheFirstBossPastItInItsOwnSceneOnly()
    {
        var table = Table(3, best: 30);
        // The unused boss waves fall back to the formula: indexes 9, 19 and 29 give 4 + 2, 9 + 2
        // and 14 + 2.
        Assert.Equal([6, 11, 16], new[] { table[9], table[19], table[29] }.Select(w => w.regularBearCount));
        Assert.All(new[] { table[9], table[19], table[29] }, w => Assert.False(w.spawnBoss || w.spawnMiniBoss));
        Assert.True(table[39].spawnBoss);

        // A best of 50 in Egypt leaves the other scenes' bosses where they are.
        Assert.True(Table(3, best: 0, scene: "default", egyptBest: 50)[9].spawnBoss);
        // Index 49 is wave 50, which equals the best and so gets no boss.
        Assert.False(Table(3, best: 0, scene: "egypt", egyptBest: 50)[49].spawnBoss);
    }

    [Fact]
    public void TheBestWaveIsKeptPerSceneAndTheOverallBestIsTheHigher()
    {
        using var rig = new WaveRig(scene: "egypt", bears: false);
        var waves = new GameObject("WaveManager").AddComponent<WaveManager>();
        Prefs.SetInt(WaveManager.HIGHEST_WAVE_DEFAULT_KEY, 12);
        waves.SetHighestWaveForCurrentScene(40);
        Assert.Equal(40, waves.GetHighestWaveForCurrentScene());
        Assert.Equal(40, waves.GetHighestWaveForScene("egypt"));
        Assert.Equal(12, waves.GetHighestWaveForScene("default"));
        // A scene that is neither of the two stored ones answers with the default scene's best.
        Assert.Equal(12, waves.GetHighestWaveForScene("canyon"));
        Assert.Equal(40, waves.GetOverallHighestWave());
        Assert.True(File.Exists(Path.Combine(rig.T.Host.DataFolder, "prefs.json")));
    }

    [Fact]
    public void AWaveSpawnsItsBearsThenItsCoinTruckThenItsMiniBossThenItsBoss()
    {
        var wave = new WaveDefinition(15, 4, truck: true, miniBoss: true, boss: false, abilities: true);
        var steps = new List<string>();
        int bears = 0;
        bool truck = false, mini = false;
        // The loop must feed each step back as a bear count or a flag; otherwise the same step
        // would be returned forever.
        for (string step; (step = wave.GetNextSpawnType(bears, truck, mini, false)) != WaveDefinition.SpawnNone;)
        {
            steps.Add(step);
            if (step == "regular") bears++;
            if (step == "truck") truck = true;
            if (step == "miniboss_when_ready") mini = true;
        }
        Assert.Equal(["regular", "regular", "regular", "regular", "truck", "miniboss_when_ready"], steps);

        var boss = new WaveDefinition(10, 0, false, false, true, true);
        Assert.Equal("boss", boss.GetNextSpawnType(0, false, false, false));
        Assert.Equal("none", boss.GetNextSpawnType(0, false, false, true));
        var bossWithBears = new WaveDefinition(20, 2, false, false, true, true);
        // With regular bears in the wave the boss step is "boss_when_ready"; a wave of the boss
        // alone gives plain "boss".
        Assert.Equal("boss_when_ready", bossWithBears.GetNextSpawnType(2, false, false, false));
    }
}
