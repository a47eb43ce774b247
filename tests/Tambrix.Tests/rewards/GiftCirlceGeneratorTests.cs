/*
 * Runs the gift wheel inside a full GameHost, stepping the scene frame by frame and reading the
 * result from the pointer's angle, the button states, the balance and the stored settings. Game
 * builds a host on a fixed date, Click and GetGift ask for spins, and RunUntil or a counted loop
 * steps until the prize is paid or the frame limit runs out. Labels and pointer share one angle
 * rule, 90° plus 45° for each index, and AssertAtRestOn uses it to tie a paid amount to the place
 * where the pointer stopped. Labels exist only once the panel has been opened, so tests open it
 * before looking at them.
 */
using System.Numerics;
using Tambrix.Engine;
using Tambrix.Rewards;
using Tambrix.Tests.Fixtures;
using static Tambrix.Tests.Ui.ScreenDriver;

namespace Tambrix.Tests.Rewards;

/// <summary>The gift wheel in the real scene at 60 frames a second, opened from the home screen's gift button.</summary>
public sealed class GiftCirlceGeneratorTests
{
    /// <summary>
    /// At one turn a second this frame time moves the pointer 360 / 60 = 6° a frame, the step the
    /// angle checks below count on.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>A start on 10 March; with <paramref name="bonusDay"/> the third day in a row, so two gifts wait.</summary>
    private static GameHost Game(int seed = 1, bool bonusDay = false)
    {
        var settings = new MemorySettingsStore();
        if (bonusDay)
        {
            settings.SetString("lastAccess", "2026-03-09T08:00:00.0000000");
            settings.SetInt("ConsecutiveDays", 2);
        }
        var game = new GameHost(seed, settings, frameTime: Frame);
        // The clock has to be set before the first step, so that the first frame already compares
        // the stored last access with this date.
        game.Clock.Now = new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Local);
        game.Step();
        return game;
    }

    private static GiftCirlceGenerator Wheel(GameHost game) => Element(game, "giftCircle").GetComponent<GiftCirlceGenerator>()!;

    private static Transform Pointer(GameHost game) => Element(game, "pointer").Transform;

    /// <summary>
    /// The thanks button turns interactable when the prize is paid, so it serves as the signal to
    /// wait for.
    /// </summary>
    private static bool Paid(GameHost game) => ButtonOf(game, "thanksButton").Interactable;

    private static List<SceneObject> Labels(GameHost game) => Element(game, "giftCircle").Children.Where(c => c.Name == "prize").ToList();

    /// <summary>
    /// Read from the live rectangle on each call, so the expected radius follows the wheel's actual
    /// size.
    /// </summary>
    private static float LabelRadius(GameHost game) => Element(game, "giftCircle").GetComponent<RectTransform>()!.Size.X / 2f - 180f;

    [Fact]
    public void Lays_the_prizes_out_from_the_top_counter_clockwise_180_units_inside_the_rim()
    {
        var game = Game();
        Click(game, "giftButton");
        var labels = Labels(game);
        var prizes = Wheel(game).prizes;
        Assert.Equal(8, labels.Count);
        float r = LabelRadius(game);
        for (int i = 0; i < labels.Count; i++)
        {
            // Eight prizes share 360°, so each takes 45°. Index 0 is at 90°, the top, and index 2
            // at 180°, which puts it at x = -r and y = 0, on the left.
            float angle = (90f + 45f * i) * MathF.PI / 180f;
            var at = labels[i].Transform.LocalPosition;
            Assert.Equal(MathF.Cos(angle) * r, at.X, 2);
            Assert.Equal(MathF.Sin(angle) * r, at.Y, 2);
            Assert.Equal(prizes[i].ToString(), labels[i].GetComponentInChildren<Text>()!.Content);
        }
    }

    [Fact]
    public void One_prize_sits_at_the_top_and_every_spin_pays_it()
    {
        var game = Game(bonusDay: true);
        // Replaced before the panel opens, because opening is what lays out the labels from this
        // list.
        Wheel(game).prizes = [77];
        Click(game, "giftButton");
        var label = Assert.Single(Labels(game));
        Assert.Equal(new Vector3(0f, LabelRadius(game), 0f), label.Transform.LocalPosition, new Vector3Comparer(0.01f));
        for (int spin = 1; spin <= 2; spin++)
        {
            Click(game, "spinButton");
            // 900 frames are 15 seconds, a limit that turns a wheel that never stops into a
            // failure instead of a hang.
            Assert.True(game.RunUntil(() => !Wheel(game).AnimationRunning, 900));
            // From 150 drops at the start, the balance must be 227 after the first spin and 304
            // after the second.
            Assert.Equal(150u + 77u * (uint)spin, game.GameStatus.Drops);
            Assert.Equal(90f, Normalised(Pointer(game).LocalEulerAngles.Z), 5f);
        }
    }

    /// <summary>
    /// Over many draws: the pointer runs at one turn a second for over two seconds, then slows by
    /// the same amount every frame, never backwards, and comes to rest on the label of the prize
    /// that was paid, once, into the balance and the stored drops.
    /// </summary>
    [Fact]
    public void Every_spin_runs_at_full_speed_then_brakes_evenly_onto_the_prize_it_pays()
    {
        var drawn = new HashSet<int>();
        for (int seed = 1; seed <= 16; seed++)
        {
            var game = Game(seed);
            Click(game, "giftButton");
            var wheel = Wheel(game);
            Click(game, "spinButton");
            // The angle before the first step is kept too, so the first difference below covers
            // the first frame of movement.
            var angles = new List<float> { Pointer(game).LocalEulerAngles.Z };
            while (wheel.AnimationRunning && angles.Count < 900)
            {
                game.Step();
                angles.Add(Pointer(game).LocalEulerAngles.Z);
            }
            Assert.False(wheel.AnimationRunning, $"seed {seed}: still turning");

            // The differences are not normalised, so the angle has to go on growing past 360°
            // while the wheel turns. A wrap to zero would show up here as a large negative step.
            var steps = angles.Zip(angles.Skip(1), (a, b) => b - a).ToList();
            // Counts the leading frames that move 6°, with a small margin for float rounding. The
            // 120 demanded next are two seconds, or two full turns.
            int fullSpeed = steps.TakeWhile(s => MathF.Abs(s - 6f) < 2e-3f).Count();
            Assert.True(fullSpeed >= 120, $"seed {seed}: {fullSpeed} frames at full speed");
            var braking = steps.Skip(fullSpeed).ToList();
            Assert.All(braking, s => Assert.True(s >= 0f && s < 6f, $"seed {seed}: step {s}°"));
            // Each entry is the speed lost between two braking frames. Even braking makes them all
            // equal to the first, within 0.01°.
            var slowing = braking.Zip(braking.Skip(1), (a, b) => a - b).ToList();
            Assert.All(slowing, d => Assert.Equal(slowing[0], d, 0.01f));

            // A new game has 150 drops, so whatever lies above that is the prize. A double payment
            // would normally give an amount that is not on the wheel, or not under the pointer.
            int prize = (int)game.GameStatus.Drops - 150;
            Assert.Equal(150 + prize, game.Settings.GetInt("Drops", 0));
            drawn.Add(AssertAtRestOn(game, prize));
        }
        // The last label's angle wraps past a full turn: it has to be among the draws.
        Assert.Contains(7, drawn);
    }

    [Fact]
    public void Paying_enables_thanks_counts_the_amount_up_and_uses_the_gift()
    {
        var game = Game();
        Click(game, "giftButton");
        Assert.False(ButtonOf(game, "thanksButton").Interactable);
        Click(game, "spinButton");
        Assert.False(ButtonOf(game, "spinButton").Interactable);
        Assert.True(game.RunUntil(() => Paid(game), 900));
        uint prize = game.GameStatus.Drops - 150;
        Assert.Equal((150 + prize).ToString(), TextOf(game, "drops/count"));
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, game.Settings.GetInt("DailyGift", -1));
        Assert.False(ButtonOf(game, "spinButton").Interactable);

        var shown = new List<int>();
        // The shown amount lags behind the balance, which is already final. 200 frames give it
        // over three seconds to count up.
        for (int frame = 0; frame < 200; frame++)
        {
            game.Step();
            // The first character is a prefix before the number and would make the parse fail.
            shown.Add(int.Parse(TextOf(game, "giftAmount")[1..]));
        }
        Assert.Equal((int)prize, shown[^1]);
        // Equal to its own sorted copy means that the shown amount never went down.
        Assert.Equal(shown.OrderBy(n => n), shown);

        // The wheel's flag paid once; a bonus asked for again finds it cleared.
        game.GameStatus.AddDropsBonus(500);
        Assert.Equal(150 + prize, game.GameStatus.Drops);
    }

    public static TheoryData<string> SecondRequests() => ["two calls in one frame", "two presses in one frame", "a press while it turns", "a call while it brakes"];

    /// <summary>With two gifts waiting, so that a second spin would be allowed if the first were over.</summary>
    [Theory]
    [MemberData(nameof(SecondRequests))]
    public void A_second_request_during_a_spin_is_ignored(string request)
    {
        var game = Game(bonusDay: true);
        Click(game, "giftButton");
        var wheel = Wheel(game);
        // The rectangle is needed because the case with two presses sends them straight to the
        // host, with no frame stepped in between.
        var spin = Element(game, "spinButton").GetComponent<RectTransform>()!.WorldRect;
        switch (request)
        {
            case "two calls in one frame":
                wheel.GetGift();
                wheel.GetGift();
                break;
            case "two presses in one frame":
                game.Host.Press(spin.X + spin.Width / 2f, spin.Y + spin.Height / 2f);
                game.Host.Press(spin.X + spin.Width / 2f, spin.Y + spin.Height / 2f);
                break;
            case "a press while it turns":
                Click(game, "spinButton");
                // One second is still inside the full speed phase, which lasts at least two.
                game.StepSeconds(1);
                Click(game, "spinButton");
                break;
            case "a call while it brakes":
                Click(game, "spinButton");
                game.StepSeconds(3);
                wheel.GetGift();
                break;
        }
        game.Step();
        Assert.True(game.RunUntil(() => Paid(game), 900));
        uint balance = game.GameStatus.Drops;
        // Fails if the sum of two prizes was paid, unless that sum is itself the prize under the
        // pointer.
        AssertAtRestOn(game, (int)(balance - 150));
        // Ten more seconds leave room for a queued second spin to run and pay, which the unchanged
        // balance then rules out.
        game.StepSeconds(10);
        Assert.Equal(balance, game.GameStatus.Drops);
        // Two gifts were waiting and one is left, so the ignored request did not use one up
        // either.
        Assert.Equal("1", TextOf(game, "giftButton/notification/count"));
        Assert.True(ButtonOf(game, "spinButton").Interactable);
    }

    [Fact]
    public void A_spin_asked_for_before_the_layout_starts_at_the_end_of_the_layouts_frame()
    {
        var game = Game();
        var wheel = Wheel(game);
        // Asked for while the panel is still closed. The request is remembered, and the click that
        // opens the panel starts the spin.
        wheel.GetGift();
        game.Step(3);
        Assert.False(wheel.AnimationRunning);
        Click(game, "giftButton");
        Assert.True(wheel.AnimationRunning);
        Assert.Equal(90f, Pointer(game).LocalEulerAngles.Z);
        // The pointer is placed before it moves, so it shows the first step a frame later.
        game.Step(2);
        // 96° is the top at 90° plus one full speed step of 6°.
        Assert.Equal(96f, Pointer(game).LocalEulerAngles.Z, 0.01f);
    }

    [Fact]
    public void With_no_gift_left_the_wheel_does_not_spin()
    {
        var game = Game();
        Click(game, "giftButton");
        Click(game, "spinButton");
        Assert.True(game.RunUntil(() => Paid(game), 900));
        uint balance = game.GameStatus.Drops;
        var wheel = Wheel(game);
        // Both ways of asking are tried, the direct call and the button, since a disabled button
        // alone would not stop the call.
        wheel.GetGift();
        Click(game, "spinButton");
        game.StepSeconds(10);
        Assert.False(wheel.AnimationRunning);
        Assert.Equal(balance, game.GameStatus.Drops);
        Assert.Equal("0", TextOf(game, "giftButton/notification/count"));
    }

    [Fact]
    public void A_claimed_gift_is_gone_for_the_rest_of_the_gift_day()
    {
        var game = Game();
        Assert.True(Shown(game, "giftButton"));
        Click(game, "giftButton");
        Click(game, "spinButton");
        Assert.True(game.RunUntil(() => Paid(game), 900));
        Click(game, "thanksButton");
        game.StepSeconds(0.5);
        Assert.False(Shown(game, "giftWheelPanel"));
        Assert.False(Shown(game, "giftButton"));

        // Going home reloads the scene, so the button has to stay hidden because of what was
        // stored, not because of the old scene's state.
        game.GameStatus.BackHome(false);
        game.Step(2);
        Assert.False(Shown(game, "giftButton"));

        // A second host that shares only the settings stands for a restart of the program.
        var later = new GameHost(settings: game.Settings, frameTime: Frame);
        // At 05:59 on the next calendar day the claimed gift still counts as used, so the gift day
        // does not change at midnight.
        later.Clock.Now = new DateTime(2026, 3, 11, 5, 59, 0, DateTimeKind.Local);
        later.Step();
        Assert.False(Shown(later, "giftButton"));
        Assert.Equal(game.GameStatus.Drops, later.GameStatus.Drops);
    }

    /// <summary>The pointer rests within a few degrees of the label of <paramref name="prize"/> (the frame steps' error); answers its index.</summary>
    private static int AssertAtRestOn(GameHost game, int prize)
    {
        // IndexOf answers the first match, so the prizes must differ from each other for the index
        // to name the right label.
        int index = Wheel(game).prizes.IndexOf(prize);
        Assert.True(index >= 0, $"paid {prize}, not a prize");
        float rest = Normalised(Pointer(game).LocalEulerAngles.Z);
        float label = Normalised(90f + 45f * index);
        // Shifting by 180° before and after normalising gives the shorter way round. At rest at
        // 358° with a label at 2°, 536° becomes 176°, so the distance is 4° and not 356°.
        float off = MathF.Abs(Normalised(rest - label + 180f) - 180f);
        Assert.True(off < 5f, $"at rest at {rest}°, prize {prize}'s label at {label}°");
        return index;
    }

    /// <summary>
    /// The remainder keeps the sign of its left operand, so a turn is added before the second one.
    /// -90° becomes 270°, and index 7's 405° becomes 45°.
    /// </summary>
    private static float Normalised(float degrees) => ((degrees % 360f) + 360f) % 360f;

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which only a
        /// constant ensures.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
