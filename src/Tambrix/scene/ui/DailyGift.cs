using System.Numerics;
using Tambrix.Engine;
using Tambrix.Rewards;
using Tambrix.Run;
using Tambrix.UI;
using static Tambrix.SceneData.UiKit;

namespace Tambrix.SceneData;

/// <summary>
/// The daily gift's interface: the waiting count and the "days in a row" mark on the home
/// screen's gift button, and in the gift panel the wheel with its prize labels, the inner disc
/// that spins it, the pointer, the won amount and the thank-you button.
/// </summary>
internal static class DailyGift
{
    /// <summary>
    /// Drops, prize 0 at the top and the rest counter-clockwise; every one is drawn as often. Small
    /// and large alternate round the wheel, so the slowing pointer passes a big one before it
    /// settles. They average about 64, two first save-mes, and stay below a watched advert's 130.
    /// </summary>
    public static readonly int[] Prizes = [50, 10, 100, 20, 200, 30, 60, 40];

    private const float WheelSize = 940f;
    private const float RimWidth = 12f;
    private const float InnerDiscSize = 200f;
    private const float TickSize = 22f;
    private static readonly Vector2 PointerSize = new(100f, 36f);
    private static readonly Vector2 LabelSize = new(150f, 90f);
    private const int LabelFont = 64;

    // Content-area places, from its centre: the wheel high up, the amount and the button below it.
    private static readonly Vector2 WheelAt = new(0f, 230f);
    private static readonly Vector2 AmountAt = new(-60f, -330f);
    private static readonly Vector2 ThanksAt = new(0f, -600f);

    public static void Build(Button giftButton, SceneObject panel, SceneObject content, GameStatus gameStatus, GameServices services)
    {
        var manager = BuildButton(giftButton, services);
        gameStatus.giftController = BuildWheel(panel, content, gameStatus, manager);
    }

    /// <summary>The count in a badge over the button's corner, the mark below the button.</summary>
    private static GiftButtonManager BuildButton(Button giftButton, GameServices services)
    {
        var button = giftButton.Owner;
        var badge = Shape(button, "notification", Centre, new Vector2(100f, 80f), new Vector2(64f), ImageShape.Disc, Warning);
        var count = Label(badge.Owner, "count", Centre, Vector2.Zero, new Vector2(56f, 50f), "", 40, Paper, bold: true);
        var manager = new GiftButtonManager { notificationTextNumber = count, services = services };
        var mark = Label(button, "daysInARow", Centre, new Vector2(0f, -100f), new Vector2(440f, 60f), $"{manager.daysBeforeDoubleGift} days in a row!", 36, Drops, bold: true).Owner;
        mark.SetActive(false);
        manager.daysInARow = mark;
        return button.AddComponent(manager);
    }

    private static GiftCirlceGenerator BuildWheel(SceneObject panel, SceneObject content, GameStatus gameStatus, GiftButtonManager manager)
    {
        var face = Shape(content, "giftWheel", Centre, WheelAt, new Vector2(WheelSize), ImageShape.Disc, Faint).Owner;
        var wheel = Fill(face, "giftCircle");
        Painted(wheel.AddComponent(new Image { Shape = ImageShape.Ring, OutlineWidth = RimWidth, RaycastTarget = false }), Drops);

        // A tick on the rim between every two labels marks where one prize ends and the next begins.
        float step = 2f * MathF.PI / Prizes.Length;
        float tickRadius = WheelSize / 2f - 50f;
        for (int i = 0; i < Prizes.Length; i++)
        {
            float a = MathF.PI / 2f + (i + 0.5f) * step;
            Shape(wheel, "tick", Centre, new Vector2(MathF.Cos(a), MathF.Sin(a)) * tickRadius, new Vector2(TickSize), ImageShape.Disc, Drops.WithAlpha(0.6f));
        }

        var spin = PlainButton(wheel, "spinButton", Centre, Vector2.Zero, new Vector2(InnerDiscSize), ImageShape.Disc, Ink);
        spin.IsMainAction = true;
        Label(spin.Owner, "label", Centre, Vector2.Zero, new Vector2(160f, 70f), "SPIN", 56, Paper, bold: true);
        // The hand turns round the inner disc, pointing out at the prizes; it starts on prize 0.
        var pointer = Shape(spin.Owner, "pointer", Centre, Vector2.Zero, PointerSize, ImageShape.RoundedRectangle, Warning).RectTransform;
        pointer.Transform.LocalPosition = new Vector3(0f, InnerDiscSize / 2f + PointerSize.X / 2f, 0f);
        pointer.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);

        // The number ends just left of the drop, however many digits it grows to.
        var amount = Label(content, "giftAmount", Centre, AmountAt, new Vector2(480f, 170f), "+0", 130, Drops, bold: true, Alignment.MiddleRight);
        var counter = amount.Owner.AddComponent(new IncreasingNumberAnimation());
        Icon(content, AmountAt + new Vector2(300f, 0f), 80f, Drops);

        var thanks = TextButton(content, "thanksButton", Centre, ThanksAt, new Vector2(520f, 150f), "Thank you!", Ink, Paper);
        thanks.Interactable = false;
        thanks.IsMainAction = true;
        Closes(thanks, panel);

        var generator = wheel.AddComponent(new GiftCirlceGenerator
        {
            gameStatus = gameStatus,
            prizes = [.. Prizes],
            textTemplate = PrizeLabel,
            rewardText = counter,
            internalCircle = spin.RectTransform,
            rotateAroundInternalCircle = true,
            pointer = pointer,
            thanksButton = thanks,
            buttonManager = manager,
            spinButton = spin,
            audio = gameStatus.Owner.GetComponent<GameAudioController>(),
            tickClip = Sounds.WheelTick(),
            prizeClip = Sounds.Prize(),
        });
        spin.OnClick.AddListener(generator.GetGift);
        return generator;
    }

    /// <summary>One prize's value, centred on the point the wheel places it at.</summary>
    private static readonly Template PrizeLabel = new("prize", scene =>
    {
        var holder = scene.CreateObject("prize");
        holder.AddComponent(new RectTransform { SizeDelta = LabelSize });
        Label(holder, "value", Centre, Vector2.Zero, LabelSize, "", LabelFont, Ink, bold: true);
        return holder;
    });
}
