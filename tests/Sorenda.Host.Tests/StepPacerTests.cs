namespace Sorenda.Host.Tests;

/// <summary>The window's pacing of fixed steps against a wall clock of the test's own.</summary>
public sealed class StepPacerTests
{
    /// <summary>A wall clock that moves only when the pacer sleeps or the test says so.</summary>
    private sealed class Wall
    {
        public double Now;

        public List<double> Sleeps { get; } = new();

        public StepPacer Pacer(int stepsPerSecond = 60) => new(stepsPerSecond, () => Now, s =>
        {
            Sleeps.Add(s);
            Now += s;
        });
    }

    [Fact]
    public void Each_frame_sleeps_to_the_next_step_and_runs_one()
    {
        var wall = new Wall();
        var pacer = wall.Pacer();
        for (var i = 1; i <= 600; i++)
        {
            Assert.Equal(1, pacer.WaitForSteps(60));
            Assert.Equal(i / 60.0, wall.Now, 9);
        }

        // Ten seconds of steps end exactly on ten seconds: the steps are counted, not summed.
        Assert.Equal(600, pacer.Steps);
    }

    // The frame rate the app asks for sets how many steps one drawn frame runs; a rate above
    // the step rate still runs a step per frame.
    [Theory]
    [InlineData(60, 1)]
    [InlineData(30, 2)]
    [InlineData(20, 3)]
    [InlineData(120, 1)]
    [InlineData(0, 1)]
    [InlineData(-1, 1)]
    [InlineData(1, StepPacer.MaxStepsPerFrame)]
    public void A_lower_frame_rate_runs_more_steps_a_frame(int framesPerSecond, int steps)
    {
        var wall = new Wall();
        var pacer = wall.Pacer();
        Assert.Equal(steps, pacer.WaitForSteps(framesPerSecond));
        Assert.Equal(steps / 60.0, wall.Now, 9);
    }

    // Unpaced, the pacer never sleeps and owes each frame its steps, also on a clock that stands
    // still or one that jumped far ahead: no catching up, nothing dropped.
    [Theory]
    [InlineData(60, 0.0, 1)]
    [InlineData(30, 0.0, 2)]
    [InlineData(60, 10.0, 1)]
    public void Unpaced_each_frame_runs_its_steps_at_once_whatever_the_clock_says(int framesPerSecond, double clockJump, int steps)
    {
        var wall = new Wall();
        var pacer = wall.Pacer();
        pacer.Unpaced = true;
        for (var i = 1; i <= 100; i++)
        {
            wall.Now += clockJump;
            Assert.Equal(steps, pacer.WaitForSteps(framesPerSecond));
        }

        Assert.Empty(wall.Sleeps);
        Assert.Equal(100 * steps, pacer.Steps);
    }

    [Fact]
    public void A_frame_that_ran_long_is_caught_up_with_the_steps_it_owes()
    {
        var wall = new Wall();
        var pacer = wall.Pacer();
        pacer.WaitForSteps(60);

        // Drawing took two and a half steps: the next frame runs the two owed, with no sleep,
        // and the one after that is back on the steps of the start.
        wall.Now += 2.5 / 60;
        wall.Sleeps.Clear();
        Assert.Equal(2, pacer.WaitForSteps(60));
        Assert.Empty(wall.Sleeps);
        Assert.Equal(1, pacer.WaitForSteps(60));
        Assert.Equal(4 / 60.0, wall.Now, 9);
    }

    [Fact]
    public void After_a_stall_a_few_steps_run_and_the_rest_is_dropped()
    {
        var wall = new Wall();
        var pacer = wall.Pacer();
        pacer.WaitForSteps(60);
        wall.Now += 2;

        Assert.Equal(StepPacer.MaxStepsPerFrame, pacer.WaitForSteps(60));
        var afterStall = wall.Now;
        Assert.Equal(1, pacer.WaitForSteps(60));
        Assert.Equal(afterStall + (1 / 60.0), wall.Now, 9);
        Assert.Equal(1 + StepPacer.MaxStepsPerFrame + 1, pacer.Steps);
    }

    [Fact]
    public void A_restart_counts_from_now()
    {
        var wall = new Wall();
        var pacer = wall.Pacer();
        wall.Now = 5;
        pacer.Restart();
        Assert.Equal(1, pacer.WaitForSteps(60));
        Assert.Equal(5 + (1 / 60.0), wall.Now, 9);
        Assert.Equal(1, pacer.Steps);
    }
}
