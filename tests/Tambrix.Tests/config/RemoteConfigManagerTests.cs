/*
 * Checks how the remote configuration hub, a component of the scene's controller, fetches a set of
 * values at each scene load and passes it to its listeners. Served builds a game whose fake
 * service holds the chosen values; the fetch is made while the scene is built, but its completion
 * is handed over only in the next Step. What a test changes between the two, such as the local
 * switch or a listener, therefore counts for that completion. The effect is read from the save-me
 * price, the spawner's milestones or the names that Listener records.
 */
using Tambrix.Config;
using Tambrix.Playfield;
using Tambrix.Tests.Fixtures;

namespace Tambrix.Tests.Config;

public sealed class RemoteConfigManagerTests
{
    /// <summary>A scene whose first completion serves <paramref name="values"/> (as key, value pairs).</summary>
    private static (GameHost Game, FakeRemoteConfigService Remote) Served(params object[] values)
    {
        // The game calls this while it is being built, so the values must be filled in before the
        // fake is returned: the first fetch has been made by the time the constructor ends.
        var game = new GameHost(remoteConfig: requests =>
        {
            var remote = new FakeRemoteConfigService(requests);
            // Even places hold keys and odd places values, so ("A", true, "B", 45) gives A = true
            // and B = 45. An odd count would run past the end of the array.
            for (int i = 0; i < values.Length; i += 2) remote.Values[(string)values[i]] = values[i + 1];
            return remote;
        });
        return (game, (FakeRemoteConfigService)game.RemoteConfig);
    }

    private static RemoteConfigManager Hub(GameHost game) => game.Controller.GetComponent<RemoteConfigManager>()!;

    private static ObjectSpawningAI Spawner(GameHost game) => game.Controller.GetComponent<ObjectSpawningAI>()!;

    [Fact]
    public void Every_scene_load_subscribes_and_fetches_once_and_the_old_hub_lets_go()
    {
        var (game, remote) = Served();
        Assert.Equal((1, 1), (remote.Fetches, remote.Subscribers));
        game.Step();
        game.GameStatus.BackHome(false);
        game.Step();
        game.GameStatus.BackHome(true);
        game.Step();
        // Three scene loads make 1 + 2 = 3 fetches. The single subscriber shows that each replaced
        // hub unsubscribed; otherwise there would be three.
        Assert.Equal((3, 1), (remote.Fetches, remote.Subscribers));
    }

    /// <summary>
    /// Only a boolean true switches the set on: the text "true" and the number 1 count as off, like
    /// a missing key. The last row has the set on and the local switch off.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(null, true, false)]
    [InlineData("true", true, false)]
    [InlineData(1, true, false)]
    [InlineData(true, false, false)]
    public void Listeners_hear_only_when_the_set_and_the_local_switch_are_both_on(object? remoteActive, bool active, bool told)
    {
        var (game, _) = remoteActive is null ? Served("MinSaveCost", 45) : Served("RemoteConfigActive", remoteActive, "MinSaveCost", 45);
        Hub(game).active = active;
        game.Step();
        Assert.Equal(told ? 45 : 30, game.GameStatus.minSaveCost);
    }

    [Fact]
    public void Listeners_are_told_in_registration_order_twice_when_added_twice_and_none_added_meanwhile()
    {
        var (game, _) = Served("RemoteConfigActive", true);
        var heard = new List<string>();
        var late = new Listener("late", heard);
        var a = new Listener("a", heard, () => Hub(game).AddListener(late));
        var b = new Listener("b", heard);
        Hub(game).AddListener(a);
        Hub(game).AddListener(b);
        Hub(game).AddListener(a);
        game.Step();
        Assert.Equal(["a", "b", "a"], heard);

        heard.Clear();
        Hub(game).NotifyListeners();
        // In the first round "a" ran twice and so added "late" twice, unheard until now. This
        // round adds two more, which again stay silent until a following one.
        Assert.Equal(["a", "b", "a", "late", "late"], heard);
    }

    [Fact]
    public void A_listener_that_registers_after_the_completion_is_not_told()
    {
        var (game, _) = Served("RemoteConfigActive", true);
        game.Step();
        var heard = new List<string>();
        Hub(game).AddListener(new Listener("after", heard));
        game.Step(5);
        Assert.Empty(heard);
    }

    [Theory]
    [InlineData(45, 45)]
    [InlineData(0, 0)]
    [InlineData(-1, 30)]
    [InlineData(int.MinValue, 30)]
    [InlineData("45", 30)]
    [InlineData(null, 30)]
    public void Save_me_price_takes_the_remote_value_unless_it_is_missing_of_another_type_or_would_pay_out(object? remote, int price)
    {
        var (game, _) = remote is null ? Served("RemoteConfigActive", true) : Served("RemoteConfigActive", true, "MinSaveCost", remote);
        game.Step();
        Assert.Equal(price, game.GameStatus.minSaveCost);
        // Only a negative number is worth a warning. A missing value or one of another type falls
        // back to 30 silently, and 0 is accepted as a price.
        Assert.Equal(remote is int and < 0 ? 1 : 0, game.Log.Warnings.Count(l => l.Contains("\"MinSaveCost\"", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("[[1,2,3,4,5,6,7]]", new[] { 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData("1, 2, 3, 4, 5, 6, 7", new[] { 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData("[[1,2,3]]", new[] { 3, 8, 15, 25, 40, 55, 70 })]
    [InlineData("[[1,2,3,4,5,6,x]]", new[] { 3, 8, 15, 25, 40, 55, 70 })]
    [InlineData(1234567, new[] { 3, 8, 15, 25, 40, 55, 70 })]
    [InlineData(null, new[] { 3, 8, 15, 25, 40, 55, 70 })]
    public void Difficulty_steps_are_replaced_only_by_a_list_of_seven(object? remote, int[] milestones)
    {
        // A null row leaves the key out instead of storing a null. A list that is too short or has
        // one unreadable entry is dropped whole, so the milestones never mix remote and built-in
        // steps.
        var (game, _) = remote is null ? Served("RemoteConfigActive", true) : Served("RemoteConfigActive", true, "DifficultySteps", remote);
        game.Step();
        Assert.Equal(milestones, Spawner(game).GetDifficultyMilestones());
    }

    private sealed class Listener(string name, List<string> heard, Action? whenTold = null) : RemoteConfigListener
    {
        public void LoadRemoteConfig()
        {
            heard.Add(name);
            whenTold?.Invoke();
        }
    }
}
