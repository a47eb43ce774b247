using Tambrix.Engine;

namespace Tambrix.Rewards;

/// <summary>
/// A text that counts from <see cref="startNumber"/> to a new number in unit steps over
/// <see cref="durationInSeconds"/>, showing "+" and the current number. Steps due in one frame
/// are taken together and the rest of the frame time is dropped, so counting runs a little
/// long. Counting is meant upwards: a number below the start shows at the first step.
/// </summary>
public sealed class IncreasingNumberAnimation : Component
{
    public int durationInSeconds = 2;
    private float elapsed;
    private float timeMilestone;
    public int startNumber;
    private int currentNumber;
    private int newNumber;
    private int sign;
    private Text thisText = null!;
    private bool changing;

    protected override void Start() => thisText = Owner.GetComponent<Text>()!;

    /// <summary>Starts counting from <see cref="startNumber"/> again; the text changes at the first step.</summary>
    public void SetNewNumber(int newNumber)
    {
        currentNumber = startNumber;
        this.newNumber = newNumber;
        // The start number itself gives an endless step: the text never changes.
        timeMilestone = durationInSeconds / (float)Math.Abs((long)newNumber - startNumber);
        sign = newNumber < startNumber ? -1 : 1;
        changing = true;
    }

    protected override void Update()
    {
        if (!changing) return;
        elapsed += Time.DeltaTime;
        if (elapsed < timeMilestone) return;
        int steps = (int)(elapsed / timeMilestone);
        elapsed = 0f;
        currentNumber += sign * steps;
        if (currentNumber >= newNumber)
        {
            changing = false;
            currentNumber = newNumber;
        }
        thisText.SetNumber(currentNumber, "+");
    }
}
