/*
 * Checks the stone that shows a wave number as a row of digit objects, and how the road places and
 * removes it. Most tests instantiate the game's stone template in a RoadRig without a road and
 * call Initialize themselves, while the last two go through the road's SpawnStoneMileMarker. Digit
 * 0 is the leading digit, and the digits are laid out by local x under numberSpawnPoint, the
 * leading one at the largest x.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Models.Road;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.World;

public sealed class StoneMileMarkerTests
{
    /// <summary>A stone of the game's own template set up by the road for the wave, with the Part's
    /// layout values (spacing 2, scale 1, centred) unless told otherwise.</summary>
    private static StoneMileMarker Stone(RoadRig rig, int wave, float spacing = 2f, bool centre = true)
    {
        var template = Resources.Load<GameObject>(MileStoneModel.StonePath)!;
        var go = EngineObject.Instantiate(template);
        var stone = go.GetComponent<StoneMileMarker>()!;
        // The layout values must be set before Initialize, which builds the digits from them.
        stone.digitSpacing = spacing;
        stone.centerDigits = centre;
        stone.Initialize(rig.Truck.gameObject, 240f, wave);
        return stone;
    }

    private static string Shown(StoneMileMarker stone)
    {
        var text = "";
        // "Digit_" is six characters long, so index 6 of the name is the digit itself:
        // "Digit_1_0_Wave10" gives '1'.
        for (int i = 0; i < stone.GetDigitCount(); i++) text += stone.GetDigit(i)!.name[6];
        return text;
    }

    /// <summary>
    /// With n digits, digit i sits at ((n - 1) / 2 - i) * spacing. For 1230 that is (1.5 - 0) * 2 =
    /// 3, then 1, -1 and -3; a single digit lands on the anchor at 0.
    /// </summary>
    public static TheoryData<int, string, float[]> Numbers => new()
    {
        // wave, digits in order, their local x under the anchor (spacing 2, centred)
        { 10, "10", [1f, -1f] },
        { 100, "100", [2f, 0f, -2f] },
        { 7, "7", [0f] },
        { 1230, "1230", [3f, 1f, -1f, -3f] },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void TheStoneShowsTheWaveOneDigitObjectPerDigitLaidOutAlongItsAnchor(int wave, string digits, float[] xs)
    {
        using var rig = new RoadRig(withRoad: false);
        var stone = Stone(rig, wave);
        Assert.Equal(digits, Shown(stone));
        for (int i = 0; i < xs.Length; i++)
        {
            var d = stone.GetDigit(i)!;
            Assert.Equal("Digit_" + digits[i] + "_" + i + "_Wave" + wave, d.name);
            Assert.Same(stone.numberSpawnPoint, d.transform.parent);
            Assert.Equal(new Vector3(xs[i], 0, 0), d.transform.localPosition);
            Assert.Equal(Vector3.One, d.transform.localScale);
        }
        // One index below the range and one just past it: both give null instead of throwing.
        Assert.Null(stone.GetDigit(-1));
        Assert.Null(stone.GetDigit(stone.GetDigitCount()));
    }

    [Fact]
    public void TheNumberReadsLeftToRightFromTheChaseCamera()
    {
        using var rig = new RoadRig(withRoad: false);
        // World positions are compared here, not local ones, so the template's own rotation counts
        // as well as the layout.
        var stone = Stone(rig, 10, spacing: MileStoneModel.DigitSpacing);
        // The camera looks back along −x; its right is +z. The "1" must be left of the "0".
        Assert.True(stone.GetDigit(0)!.transform.position.Z < stone.GetDigit(1)!.transform.position.Z);
    }

    [Fact]
    public void WithoutCentringTheLastDigitSitsOnTheAnchor()
    {
        using var rig = new RoadRig(withRoad: false);
        var stone = Stone(rig, 30, centre: false);
        // Uncentred, digit i sits at (n - 1 - i) * spacing: for 30 the "3" is at 1 * 2 = 2 and the
        // "0" at 0.
        Assert.Equal(new Vector3(2, 0, 0), stone.GetDigit(0)!.transform.localPosition);
        Assert.Equal(Vector3.Zero, stone.GetDigit(1)!.transform.localPosition);
    }

    [Fact]
    public void SpacingAndScaleChangeTheDigitsInPlaceAndWaveZeroClearsThem()
    {
        using var rig = new RoadRig(withRoad: false);
        var stone = Stone(rig, 20);
        var tens = stone.GetDigit(0)!;
        stone.SetDigitSpacing(3f);
        Assert.Same(tens, stone.GetDigit(0));               // moved, not made again
        // Two digits at spacing 3 put the first at (0.5 - 0) * 3 = 1.5.
        Assert.Equal(new Vector3(1.5f, 0, 0), tens.transform.localPosition);
        stone.SetDigitScale(0.5f);
        Assert.Equal(new Vector3(0.5f), tens.transform.localScale);

        stone.SetWaveNumber(0);
        Assert.Equal(0, stone.GetDigitCount());
        Assert.True(tens.IsDestroyed);                       // at once, not at the end of the frame
        Assert.True(rig.Log.HasWarning("StoneMileMarker: Wave number must be greater than 0, got 0"));
    }

    [Fact]
    public void AMissingDigitTemplateLeavesTheStoneBlank()
    {
        using var rig = new RoadRig(withRoad: false);
        var template = Resources.Load<GameObject>(MileStoneModel.StonePath)!;
        var stone = EngineObject.Instantiate(template).GetComponent<StoneMileMarker>()!;
        // Wave 10 needs only the digits 1 and 0, yet a gap at 4 still blanks the stone, because
        // the whole set of templates is validated before any digit is made.
        stone.numberPrefabs[4] = null;
        stone.Initialize(rig.Truck.gameObject, 240f, 10);
        Assert.Equal(0, stone.GetDigitCount());
        Assert.True(rig.Log.HasError("StoneMileMarker: Number prefab for digit 4 is missing"));
        Assert.True(rig.Log.HasError("StoneMileMarker: Number prefabs validation failed"));
    }

    [Fact]
    public void TheRoadSetsTheStoneUpBeforeItsNewestTileAndItGoesOnceFarBehind()
    {
        using var rig = new RoadRig(withBend: false);
        // The road gets a frame to run first, as the newest tile is read from it below.
        rig.Frames(1);
        var road = rig.Road!;
        road.stoneMilePrefab = Resources.Load<GameObject>(MileStoneModel.StonePath);
        float newest = road.lastAddedTile!.transform.position.X;
        road.SpawnStoneMileMarker(10);
        var stone = EngineObject.FindObjectOfType<StoneMileMarker>()!;
        // The truck drives towards +x, so the stone stands 25 units before the newest tile on its
        // way.
        Assert.Equal(newest - 25f, stone.transform.position.X, 3);
        Assert.Same(road.transform, stone.transform.parent);
        Assert.Equal(10, stone.waveNumber);
        Assert.Equal(2, stone.GetDigitCount());
        rig.Frames(1);                                       // the stone's parts merge into one mesh
        Assert.Single(stone.GetComponentsInChildren<MeshRenderer>(), r => r.enabled && r.name == "Body");

        // This is the distance the truck still has to cover before the stone is 240 behind it. At
        // 25 units a second, a stone at 100 and a truck at 0 give 340 units, or 13.6 s: driving
        // 13.1 s stops 12.5 units short, and one more second passes the limit by 12.5.
        float behind = stone.transform.position.X + 240f - rig.Truck.transform.position.X;
        rig.Drive(behind / 25f - 0.5);                       // not yet 240 behind
        Assert.False(stone.IsDestroyed);
        rig.Drive(1);
        Assert.True(stone.IsDestroyed);
        Assert.Contains(rig.Log.Messages(LogLevel.Info), m => m.StartsWith("Removing stone mile marker at position ", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutATemplateOrATileNoStoneIsSetUp()
    {
        using var rig = new RoadRig(withBend: false);
        rig.Frames(1);
        // Only the template is taken away, after the road has run a frame, so its absence alone
        // must end the spawn with a warning and no stone.
        rig.Road!.stoneMilePrefab = null;
        rig.Road.SpawnStoneMileMarker(10);
        Assert.True(rig.Log.HasWarning("Cannot spawn stone mile marker - missing stoneMilePrefab or lastAddedTile"));
        Assert.Null(EngineObject.FindObjectOfType<StoneMileMarker>());
    }
}
