using System.Numerics;
using Tambrix.Config;
using Tambrix.Engine;
using Tambrix.Run;

namespace Tambrix.Playfield;

/// <summary>
/// Stand-in until spawning and difficulty land: keeps two rings ahead of the player, one ring
/// spacing apart, each at a random x within the play area; no obstacles and no top speed yet.
/// </summary>
public sealed class ObjectSpawningAI : Component, RemoteConfigListener
{
    /// <summary>The newest ring. Scene data: the starting ring.</summary>
    public CircleAnimationController lastCircle = null!;

    private CircleAnimationController? lastButOne;
    private GameStatus gameStatus = null!;
    public Template circleTemplate = null!;
    public float maxHorizontalRange = 1.85f;
    private float randomRange;
    public float circleDistance = 3f;
    public int[] difficultyMilestones = new int[7];

    protected override void Start()
    {
        Owner.GetComponent<RemoteConfigManager>()!.AddListener(this);
        float w = Scene.Prototype(circleTemplate).GetComponent<LineRenderer>()!.WidthCurve.Keys[0].Value;
        gameStatus = Scene.Find("SceneController")!.GetComponent<GameStatus>()!;
        randomRange = gameStatus.HalfCameraWidth - CircleRenderer.defaultRadius - w - 0.2f;
        if (maxHorizontalRange < randomRange) randomRange = maxHorizontalRange;
    }

    /// <summary>Spawns ahead of <paramref name="currentCircle"/>, the ring the player is on, until two rings are ahead.</summary>
    public void CreateCircle(SceneObject currentCircle)
    {
        float x = Random.Range(-randomRange, randomRange);
        float y = lastCircle.Transform.Position.Y + circleDistance;
        var skipped = lastButOne;
        lastButOne = lastCircle;
        lastCircle = Scene.Instantiate(circleTemplate, new Vector3(x, y, 1f)).GetComponent<CircleAnimationController>()!;
        if (currentCircle == lastButOne.Owner)
        {
            if (currentCircle.Name != "startCircle") skipped?.Destroy();
            CreateCircle(currentCircle);
        }
    }

    public float GetCircleDistance() => circleDistance;

    public int[] GetDifficultyMilestones() => difficultyMilestones;

    /// <summary>Obstacle levels: nothing yet; the milestones come with the obstacles.</summary>
    public void Level1() { }

    public void Level2() { }

    public void Level3() { }

    public void Level4() { }

    public void LoadRemoteConfig() { }
}
