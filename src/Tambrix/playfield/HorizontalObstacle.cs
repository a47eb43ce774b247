using Tambrix.Engine;

namespace Tambrix.Playfield;

/// <summary>
/// A bar that slides from side to side across the whole view while the run is playing. Its
/// bounds keep the whole bar visible; it turns on the first frame it finds itself at or past a
/// bound, so it may overshoot by one frame's step. The bar must be unturned: its bounds are world x.
/// </summary>
public sealed class HorizontalObstacle : Component, IReusable
{
    /// <summary>Seconds the bar would take to cross the full width of the view. Must be positive.</summary>
    public float motionTime = 2.5f;

    private float rightBound;
    private float leftBound;
    private float speed;
    private int direction = 1;
    private IRun gameStatus = null!;

    /// <summary>Where the bar will be after this many seconds of play, turning at most once (the bot looks ahead with it).</summary>
    internal float PredictX(float seconds)
    {
        float x = Transform.Position.X + direction * speed * seconds;
        if (x > rightBound) return rightBound - (x - rightBound);
        if (x < leftBound) return leftBound + (leftBound - x);
        return x;
    }

    /// <summary>From the ring, before the bar is first switched on.</summary>
    public void Join(IRun status) => gameStatus = status;

    protected override void Awake()
    {
        MeasureBounds();
        Transform.Position = Transform.Position with { X = Random.Range(leftBound, rightBound) };
        direction = 1 - 2 * Random.Range(0, 2);
    }

    /// <summary>The bar keeps crossing the whole view at its new width, in the same time; if the view narrowed past it, it comes back to the edge.</summary>
    protected override void OnScreenResize()
    {
        MeasureBounds();
        float x = Transform.Position.X;
        if (x > rightBound || x < leftBound) Transform.Position = Transform.Position with { X = Math.Clamp(x, leftBound, rightBound) };
    }

    private void MeasureBounds()
    {
        float halfWidth = gameStatus.HalfCameraWidth;
        speed = (halfWidth + halfWidth) / motionTime;
        var bar = Owner.GetComponent<SpriteRenderer>()!;
        float barWidth = bar.PixelSize.X / bar.PixelsPerUnit * Transform.LocalScale.X;
        rightBound = halfWidth - 0.5f * barWidth;
        leftBound = -rightBound;
    }

    /// <summary>The bar's centre stays within ±this.</summary>
    internal float RightBound => rightBound;

    public void ResetForReuse()
    {
        rightBound = 0f;
        leftBound = 0f;
        speed = 0f;
        direction = 1;
        gameStatus = null!;
    }

    protected override void Update()
    {
        if (!gameStatus.IsPlaying()) return;
        float x = Transform.Position.X;
        if (direction == 1 && x >= rightBound) direction = -1;
        else if (direction == -1 && x <= leftBound) direction = 1;
        Transform.TranslateSelf(new(direction * speed * Time.DeltaTime, 0f, 0f));
    }
}
