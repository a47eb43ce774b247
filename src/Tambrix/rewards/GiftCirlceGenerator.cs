using System.Globalization;
using System.Numerics;
using Tambrix.Engine;

namespace Tambrix.Rewards;

/// <summary>
/// The gift wheel: lays the prizes out as labels round its own rectangle and, on
/// <see cref="GetGift"/>, sends the pointer round it. The prize is drawn as the spin starts; the
/// pointer runs at full speed for <see cref="decelerateAfterSeconds"/>, then brakes evenly so that
/// it comes to rest on the drawn prize's label after <see cref="decelationTurnNumber"/> more
/// turns. Then the prize is paid through <see cref="IRewardedRun.AddDropsBonus"/>, one waiting gift
/// is used up, the thank-you button becomes usable and the amount counts up.
/// Angles are radians from the wheel's +x axis towards +y (counter-clockwise on screen); lengths
/// are in the wheel's own interface units.
/// </summary>
public sealed class GiftCirlceGenerator : Component
{
    private const float FullTurn = 2f * MathF.PI;

    public IRewardedRun gameStatus = null!;
    public List<int> prizes = [];
    private float pointerRotationRadius;
    private float giftCircleRadius;
    private float deltaAngle;
    public Template textTemplate = null!;
    public IncreasingNumberAnimation rewardText = null!;
    private RectTransform giftCircle = null!;
    public RectTransform internalCircle = null!;
    public bool rotateAroundInternalCircle;
    public RectTransform pointer = null!;
    public Button thanksButton = null!;
    private bool animationRunning;
    private int randomChoose = -1;
    private float currentAngleAnimation = MathF.PI / 2f;
    private float choosenAngle = -1f;
    public float animationMaxAngularSpeed = FullTurn;
    public int decelerateAfterSeconds = 2;
    public int decelationTurnNumber = 2;
    private float animationAngularSpeed;
    private bool decelerating;
    private float deceleration;
    private float targetAngle;
    private float elapsed;
    private bool prizeVerification;
    private bool initialized;
    public GiftButtonManager buttonManager = null!;

    /// <summary>Plays a tick each time the pointer passes from one prize to the next, and the prize's sound.</summary>
    public IEffectSound? audio;
    public AudioClip? tickClip;
    public AudioClip? prizeClip;

    /// <summary>The button bound to <see cref="GetGift"/>: unusable while the wheel turns and once no gift is left.</summary>
    public Button spinButton = null!;

    internal bool AnimationRunning => animationRunning;

    protected override void Start()
    {
        giftCircle = Owner.GetComponent<RectTransform>()!;
        deltaAngle = FullTurn / prizes.Count;
        giftCircleRadius = 0.5f * giftCircle.Size.X;
        pointerRotationRadius = rotateAroundInternalCircle ? 0.5f * internalCircle.Size.X + 0.5f * pointer.Size.X : giftCircleRadius;
        // Prize 0 at the top, the others counter-clockwise, all 180 units inside the rim.
        float r = giftCircleRadius - 180f;
        float angle = MathF.PI / 2f;
        foreach (int prize in prizes)
        {
            var label = Scene.Instantiate(textTemplate, Vector3.Zero, default, giftCircle.Owner);
            label.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, label.Transform.LocalPosition.Z);
            label.GetComponentInChildren<Text>()!.Content = prize.ToString(CultureInfo.InvariantCulture);
            angle += deltaAngle;
        }
        initialized = true;
    }

    /// <summary>
    /// Starts a spin. Before the wheel is laid out it waits for the layout; while it turns, or when
    /// no gift is waiting, the request is ignored, so a second press never pays a second prize.
    /// </summary>
    public void GetGift()
    {
        if (!initialized)
        {
            StartRoutine(WaitForInitalization());
            return;
        }
        if (animationRunning || !buttonManager.HasGift) return;
        animationAngularSpeed = animationMaxAngularSpeed;
        randomChoose = Random.Range(0, prizes.Count);
        animationRunning = true;
        spinButton.Interactable = false;
        choosenAngle = deltaAngle * randomChoose + MathF.PI / 2f;
        if (choosenAngle > FullTurn) choosenAngle -= FullTurn;
    }

    /// <summary>Whether a prize has been paid since the last call; each payment answers true once.</summary>
    public bool VerifyPrize()
    {
        bool paid = prizeVerification;
        prizeVerification = false;
        return paid;
    }

    protected override void Update()
    {
        if (!animationRunning) return;
        float t = Time.DeltaTime;
        float a = currentAngleAnimation;
        var depth = pointer.Transform.LocalPosition.Z;
        pointer.Transform.LocalPosition = new Vector3(MathF.Cos(a) * pointerRotationRadius, MathF.Sin(a) * pointerRotationRadius, depth);
        var turn = pointer.Transform.LocalEulerAngles;
        pointer.Transform.LocalEulerAngles = turn with { Z = a / MathF.PI * 180f };
        currentAngleAnimation += animationAngularSpeed * t;
        if (tickClip is not null && MathF.Floor(currentAngleAnimation / deltaAngle) != MathF.Floor(a / deltaAngle)) audio?.PlayEffect(tickClip);

        if (elapsed > decelerateAfterSeconds)
        {
            elapsed = 0f;
            float turns = MathF.Truncate(currentAngleAnimation / FullTurn);
            targetAngle = choosenAngle + (decelationTurnNumber + turns) * FullTurn;
            // Even braking that brings the current speed to 0 over exactly the distance left.
            deceleration = animationAngularSpeed * animationAngularSpeed / (2f * (targetAngle - currentAngleAnimation));
            decelerating = true;
        }
        else if (!decelerating)
        {
            elapsed += t;
            return;
        }

        animationAngularSpeed -= deceleration * t;
        if (animationAngularSpeed > 0f) return;
        decelerating = false;
        animationAngularSpeed = 0f;
        animationRunning = false;
        PayPrize();
    }

    private void PayPrize()
    {
        int prize = prizes[randomChoose];
        prizeVerification = true;
        gameStatus.AddDropsBonus((uint)prize);
        buttonManager.ClaimGift();
        thanksButton.Interactable = true;
        spinButton.Interactable = buttonManager.HasGift;
        rewardText.SetNewNumber(prize);
        if (prizeClip is not null) audio?.PlayEffect(prizeClip);
    }

    private IEnumerator<Wait> WaitForInitalization()
    {
        while (!initialized) yield return Wait.EndOfFrame;
        GetGift();
    }
}
