/*
 * Drives the ring spawner through a GameHost and checks where rings go, which obstacles they carry
 * and how fast the player turns. Random cases are made repeatable in two steps: SeedWhere searches
 * for a seed whose draws give the wanted values, and SpawnSeeded seeds the scene's generator with
 * it just before one CreateCircle call. The predicates mirror the spawner's order of draws, so a
 * change to that order has to be made here too. Difficulty is chosen by overwriting
 * difficultyMilestones after StartRun, so that the current score falls in the level under test.
 */
using Tambrix.Engine;
using Tambrix.Playfield;
using Tambrix.Tests.Fixtures;

namespace Tambrix.Tests.Playfield;

public sealed class SpawningTests
{
    private static ObjectSpawningAI Spawner(GameHost game) => game.Controller.GetComponent<ObjectSpawningAI>()!;

    /// <summary>
    /// Reads the name of the clip now playing; with no clip the name is null, which counts as not
    /// fired.
    /// </summary>
    private static bool Fired(SceneObject ring, string trigger) => ring.GetComponent<Animator>()!.CurrentClip?.Name == trigger;

    private static SceneObject[] ActiveObstacles(SceneObject ring)
    {
        var activator = ring.GetComponent<CircleObstacleActivator>()!;
        return new[] { activator.horizontalObstacle, activator.rotatingObstacle, activator.rotatingFloatingObstacle }.Where(o => o.ActiveSelf).ToArray();
    }

    /// <summary>The first seed whose draws, in the order the spawner makes them, satisfy the test.</summary>
    private static int SeedWhere(Func<GameRandom, bool> draws)
    {
        // The search has no upper bound, so a predicate that no seed can meet hangs the test. A
        // new generator per seed makes the predicate start from that seed's first draw.
        for (int seed = 0; ; seed++)
            if (draws(new GameRandom(seed))) return seed;
    }

    /// <summary>Makes one more ring above the newest with the scene's generator seeded just before.</summary>
    private static SceneObject SpawnSeeded(GameHost game, int seed)
    {
        // Nothing may draw between seeding and CreateCircle, or the spawner's draws would no
        // longer match those the predicate saw.
        game.Scene.Random.Seed(seed);
        Spawner(game).CreateCircle(game.StartCircle);
        return game.Rings()[^1];
    }

    [Fact]
    public void A_run_starts_with_two_rings_three_and_six_above_the_start_and_retires_nothing()
    {
        var game = new GameHost();
        game.StartRun();
        game.Step(10);
        var rings = game.Rings();
        float y0 = game.StartCircle.Transform.Position.Y;
        // The start ring is itself the first entry of Rings(), hence three heights for two new
        // rings.
        Assert.Equal(new[] { y0, y0 + 3f, y0 + 6f }, rings.Select(r => r.Transform.Position.Y));
        Assert.DoesNotContain(rings, r => Fired(r, "destroy"));
        Assert.All(rings, r => Assert.Empty(ActiveObstacles(r)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_rings_are_ahead_after_every_landing_and_a_skipped_ring_is_retired(bool skip)
    {
        var game = new GameHost();
        game.StartRun();
        var (a, b) = (game.Rings()[1], game.Rings()[2]);
        var landedOn = skip ? b : a;
        // Calling CreateCircle with a ring plays the part of landing on it. From a, at y0 + 3,
        // ring b is already 3 ahead and one more is needed at y0 + 9. From b, at y0 + 6, both y0 +
        // 9 and y0 + 12 have to be made.
        Spawner(game).CreateCircle(landedOn);
        game.Step();

        float y = landedOn.Transform.Position.Y;
        Assert.Equal(new[] { 3f, 6f }, game.Rings().Select(r => r.Transform.Position.Y - y).Where(d => d > 0f));
        Assert.Equal(skip, Fired(a, "destroy"));
        Assert.False(Fired(b, "destroy"));
    }

    [Theory]
    [InlineData(33, true)]
    [InlineData(34, false)]
    [InlineData(0, true)]
    [InlineData(99, false)]
    public void Below_the_first_step_of_level_one_a_draw_up_to_thirty_three_places_an_obstacle(int draw, bool placed)
    {
        var game = new GameHost();
        game.StartRun();
        // Score 0 meets the first entry but not the second, which gives level one its lowest
        // chance. Draws 0 to 33 place an obstacle, the limit included.
        Spawner(game).difficultyMilestones = [0, 1, 2, 3, 4, 5, 6];
        int seed = SeedWhere(g =>
        {
            // Taken and dropped, so that the next draw lines up with the spawner's obstacle draw.
            g.Range(-1f, 1f);
            return g.Range(0, 100) == draw;
        });
        Assert.Equal(placed ? 1 : 0, ActiveObstacles(SpawnSeeded(game, seed)).Length);
    }

    [Theory]
    [InlineData(0, 1, 50, true)]
    [InlineData(0, 1, 51, false)]
    [InlineData(0, 0, 75, true)]
    [InlineData(0, 0, 76, false)]
    public void Level_ones_chance_rises_at_the_second_and_third_steps(int m1, int m2, int draw, bool placed)
    {
        var game = new GameHost();
        game.StartRun();
        // With score 0, m1 = 0 and m2 = 1 meet two entries and raise the limit to 50; m1 = m2 = 0
        // meet three and raise it to 75. The fourth entry, 1, keeps the spawner in level one.
        Spawner(game).difficultyMilestones = [0, m1, m2, 1, 2, 3, 4];
        int seed = SeedWhere(g =>
        {
            g.Range(-1f, 1f);
            return g.Range(0, 100) == draw;
        });
        Assert.Equal(placed ? 1 : 0, ActiveObstacles(SpawnSeeded(game, seed)).Length);
    }

    /// <summary>Level three draws its choice before the floating arms wake and make their own draws.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Level_three_chooses_before_the_floating_arms_draw(bool bar)
    {
        var game = new GameHost();
        game.StartRun();
        Spawner(game).difficultyMilestones = [0, 0, 0, 0, 0, 1000, 1000];
        int seed = SeedWhere(g =>
        {
            var late = new GameRandom(g.LastSeed); // the same draws, had the choice come after the arms'
            g.Range(-1f, 1f);
            bool first = g.Range(0, 100) <= 49;
            late.Range(-1f, 1f);
            late.Range(0f, 180f);
            late.Range(0, 2);
            // Keeps a seed only if the two orders of drawing lead to opposite choices. Had the
            // spawner drawn its choice after the arms woke, the wrong obstacle would appear and
            // the test would fail.
            return first == bar && (late.Range(0, 100) <= 49) != bar;
        });
        var ring = SpawnSeeded(game, seed);
        var activator = ring.GetComponent<CircleObstacleActivator>()!;
        Assert.True(activator.rotatingFloatingObstacle.ActiveSelf);
        Assert.Equal(bar, activator.horizontalObstacle.ActiveSelf);
        Assert.Equal(!bar, activator.rotatingObstacle.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Level_four_with_a_third_draw_of_zero_places_all_three(bool barFirst)
    {
        var game = new GameHost();
        game.StartRun();
        Spawner(game).difficultyMilestones = [0, 0, 0, 0, 0, 0, 1000];
        int seed = SeedWhere(g =>
        {
            g.Range(-1f, 1f);
            bool a = g.Range(0, 100) <= 49;
            g.Range(0f, 180f); // the floating arms' own turn and sense, drawn as they wake
            g.Range(0, 2);
            // After the first choice and the arms' two draws, a zero here adds whichever of the
            // bar and the rotating obstacle was not chosen.
            return a == barFirst && g.Range(0, 3) == 0;
        });
        Assert.Equal(3, ActiveObstacles(SpawnSeeded(game, seed)).Length);
    }

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(2, 1, false)]
    [InlineData(1, 2, false)]
    [InlineData(-5, -1, true)]
    public void The_top_speed_comes_only_from_a_score_at_both_of_the_last_two_milestones(int m5, int m6, bool topSpeed)
    {
        var game = new GameHost();
        game.StartRun();
        // Keeps the first five entries no higher than m5 and within reach of the score: m5 = -5
        // gives -5, m5 = 2 gives 0.
        int low = Math.Min(m5, 0);
        Spawner(game).difficultyMilestones = [low, low, low, low, low, m5, m6];
        // The first landing scores 1.
        game.LandOnNext();
        Assert.Equal(1u, game.GameStatus.GetScore());
        Assert.Equal(topSpeed ? game.Player.maxRotationPerSecond : 2f, game.Player.rotationPerSecond);
    }

    [Theory]
    [InlineData(540, 960, 1.5125f)]
    [InlineData(1920, 960, 1.85f)]
    public void Rings_spread_over_a_band_that_keeps_them_in_view_and_is_capped(int width, int height, float band)
    {
        var game = new GameHost(width: width, height: height);
        game.StartRun();
        for (int i = 0; i < 150; i++) Spawner(game).CreateCircle(game.StartCircle);
        var xs = game.Rings().Skip(1).Select(r => MathF.Abs(r.Transform.Position.X)).ToList();
        Assert.All(xs, x => Assert.True(x <= band + 1e-6f, $"{x} outside {band}"));
        // Shows that the band is used nearly to its edge and not merely respected: for 1.5125 some
        // ring has to lie beyond about 1.467.
        Assert.True(xs.Max() > 0.97f * band);
    }

    [Theory]
    [InlineData(new[] { 3, 8, 15, 25, 40, 55, 70 })]
    [InlineData(new[] { int.MinValue, -1, 0, 1, 2, 3, int.MaxValue })]
    public void Without_a_remote_list_the_table_survives_its_own_text_form(int[] table)
    {
        var game = new GameHost();
        var spawner = Spawner(game);
        spawner.difficultyMilestones = table;
        spawner.LoadRemoteConfig();
        Assert.Equal(table, spawner.GetDifficultyMilestones());
    }
}
