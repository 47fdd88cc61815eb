using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Enemies;

namespace Dunmorrow.Game.Tests.Enemies;

public sealed class PursuitGridTests : IDisposable
{
    private readonly GameTestHost test = new();
    private readonly CollabDiffusion grid;

    public PursuitGridTests()
    {
        grid = new GameObject("PursuitGrid").AddComponent<CollabDiffusion>();
        test.Frames(1);
    }

    public void Dispose() => test.Dispose();

    private static GameObject Agent(float x, float z)
    {
        var go = new GameObject("Agent");
        go.transform.position = new Vector3(x, 0f, z);
        return go;
    }

    private int Blocked()
    {
        int n = 0;
        foreach (int cell in grid.enemyGrid) n += cell;
        return n;
    }

    [Theory]
    [InlineData(-0.75f, 0f, 4, 0)]   // on the centre line just behind the truck
    [InlineData(-74.9f, -6.7f, 0, 49)] // the far corner
    [InlineData(-1.5f, 1.49f, 5, 1)] // a row's upper edge belongs to the next row
    [InlineData(-1.49f, 0.76f, 5, 0)]
    public void A_position_falls_in_the_cell_of_its_row_across_and_column_behind(float x, float z, int row, int column)
    {
        var cell = grid.GridCellForPosition(new Vector3(x, 0f, z));
        Assert.Equal((row, column), (cell.x, cell.y));
    }

    [Theory]
    [InlineData(0.5f, 0f)]   // ahead of the truck
    [InlineData(-76f, 0f)]   // more than 75 m behind
    [InlineData(-10f, 6.2f)] // more than 6 m to a side
    [InlineData(-10f, -6.2f)]
    public void Outside_the_answer_area_there_is_no_answer_and_nothing_is_blocked(float x, float z)
    {
        test.Frames(30);
        Assert.Equal(Vector3.Zero, grid.UpdatePursuingAgent(Agent(x, z), null));
        Assert.Equal(0, Blocked());
    }

    [Fact]
    public void An_agent_in_an_outer_row_blocks_its_cell_but_gets_no_answer()
    {
        test.Frames(30);
        var agent = Agent(-3f, -5.5f); // row 0
        Assert.Equal(Vector3.Zero, grid.UpdatePursuingAgent(agent, null));
        Assert.Equal(1, grid.enemyGrid[0, 2]);
    }

    [Fact]
    public void Extra_offsets_block_more_cells_unless_they_would_leave_the_grid_and_a_query_unblocks_the_last_ones()
    {
        var agent = Agent(-0.75f, 4.5f); // row 7, column 0
        grid.UpdatePursuingAgent(agent, [new Vector2(0f, 1f), new Vector2(2f, 0f), new Vector2(0f, -1f)]);
        Assert.Equal(1, grid.enemyGrid[7, 0]);
        Assert.Equal(1, grid.enemyGrid[7, 1]);
        Assert.Equal(2, Blocked()); // row 9 and column -1 are outside: skipped
        Assert.Equal(2, grid.pursuersToCoords[agent].Count);

        agent.transform.position = new Vector3(-30f, 0f, 0f);
        grid.UpdatePursuingAgent(agent, null);
        Assert.Equal(0, grid.enemyGrid[7, 0]);
        Assert.Equal(1, Blocked());
        grid.RemovePursuingAgent(agent);
        Assert.Equal(0, Blocked());
        Assert.Empty(grid.pursuersToCoords);
    }

    [Fact]
    public void Ties_keep_the_own_cell_first_and_then_up_before_down()
    {
        // No diffusion: the scent is set by hand.
        Array.Clear(grid.diffusionGrid);
        var agent = Agent(-15.75f, 0f); // row 4, column 10
        Assert.Equal(new Vector3(-15f, 0f, 0f), grid.UpdatePursuingAgent(agent, null)); // all equal: its own cell
        grid.diffusionGrid[3, 10] = 5f;
        grid.diffusionGrid[5, 10] = 5f;
        Assert.Equal(new Vector3(-15f, 0f, -1.5f), grid.UpdatePursuingAgent(agent, null)); // up (row 3) wins the tie
    }

    [Fact]
    public void The_scent_draws_bears_to_the_lanes_either_side_of_the_centre_and_a_bear_ahead_sends_the_one_behind_aside()
    {
        test.Frames(300); // the field settles
        // Two bears side by side in one column, one each side of the centre lane: each steers to a source
        // lane (z -1.5 and 1.5), not to the centre.
        var left = Agent(-12.75f, -0.8f);  // row 3 side
        var right = Agent(-12.75f, 0.8f);
        Assert.Equal(-1.5f, grid.UpdatePursuingAgent(left, null).Z, 3);
        Assert.Equal(1.5f, grid.UpdatePursuingAgent(right, null).Z, 3);
        Assert.True(grid.diffusionGrid[4, 8] < grid.diffusionGrid[3, 8], "the centre lane carries less scent");

        // A bear in lane 3 blocks its cell: the bear right behind it is sent to another lane.
        grid.RemovePursuingAgent(right);
        var behind = Agent(-14.25f, -1.5f); // row 3, column 9
        test.Frames(10);
        grid.UpdatePursuingAgent(left, null);
        left.transform.position = new Vector3(-12.75f, 0f, -1.5f); // row 3, column 8
        grid.UpdatePursuingAgent(left, null);
        test.Frames(10);
        var answer = grid.UpdatePursuingAgent(behind, null);
        Assert.NotEqual(-1.5f, answer.Z);
    }

    [Fact]
    public void A_reset_unblocks_everything_and_leaves_the_scent()
    {
        test.Frames(60);
        grid.UpdatePursuingAgent(Agent(-10f, 1f), null);
        float scent = grid.diffusionGrid[5, 3];
        grid.Reset();
        Assert.Equal(0, Blocked());
        Assert.Empty(grid.pursuersToCoords);
        Assert.Equal(scent, grid.diffusionGrid[5, 3]);
        Assert.True(scent > 0f);
    }

    [Fact]
    public void A_disabled_grid_keeps_its_first_scent_and_answers_nothing()
    {
        var off = new GameObject("Disabled").AddComponent<CollabDiffusion>();
        off.completelyDisabled = true;
        test.Frames(60);
        Assert.Equal(0f, off.diffusionGrid[5, 1]);
        Assert.Equal(off.maxScent, off.diffusionGrid[5, 0]);
        Assert.Equal(Vector3.Zero, off.UpdatePursuingAgent(Agent(-10f, 1f), null));
        Assert.Empty(off.pursuersToCoords);
    }

    [Fact]
    public void One_pass_averages_in_place_with_the_centre_lane_damped()
    {
        // From the sources alone, one pass: (row 3, column 1) = (L 1000 + R 0 + U 0 + D 0) / 4 = 250;
        // (row 4, column 1) = (L 0 + R 0 + U 250 + D 0) x 0.12 = 30, the upper neighbour already this pass's.
        Array.Clear(grid.diffusionGrid);
        grid.diffusionGrid[3, 0] = grid.maxScent;
        grid.diffusionGrid[5, 0] = grid.maxScent;
        grid.ComputeDiffusion();
        Assert.Equal(250f, grid.diffusionGrid[3, 1]);
        Assert.Equal(30f, grid.diffusionGrid[4, 1]);
        // A blocked cell holds no scent after the pass.
        grid.enemyGrid[3, 1] = 1;
        grid.ComputeDiffusion();
        Assert.Equal(0f, grid.diffusionGrid[3, 1]);
    }
}
