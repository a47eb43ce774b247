using System.Numerics;
using Tambrix.Config;
using Tambrix.Engine;

namespace Tambrix.Playfield;

/// <summary>
/// Keeps two rings ahead of the player: each <see cref="CreateCircle"/> copies the ring template
/// one <see cref="circleDistance"/> above the newest ring at a random x, and equips the copy with
/// obstacles by the score and the seven <see cref="difficultyMilestones"/> m0 … m6:
/// level 1 from m0 (chance 34, 51 from m1, 76 from m2), level 2 from m3, level 3 from m4,
/// level 4 from m5, and the player's top speed from a score at both m5 and m6.
/// </summary>
public sealed class ObjectSpawningAI : Component, RemoteConfigListener
{
    /// <summary>Scene data: the starting ring, named "startCircle".</summary>
    public CircleAnimationController lastCircle = null!;

    private CircleAnimationController? lastButOne;
    private IRun gameStatus = null!;
    public Template circleTemplate = null!;

    /// <summary>Cap of <see cref="randomRange"/>.</summary>
    public float maxHorizontalRange = 1.85f;

    private float randomRange;
    private float outlineWidth;

    /// <summary>Vertical step from one ring to the next.</summary>
    public float circleDistance = 3f;

    /// <summary>Score milestones m0 … m6, expected rising; remote key "DifficultySteps".</summary>
    public int[] difficultyMilestones = new int[7];

    /// <summary>Scene data: what every ring is handed (<see cref="Equip"/>).</summary>
    public GlobalVariables palette = null!;
    public AudioSource timeElapsingSound = null!;

    protected override void Start()
    {
        Owner.GetComponent<RemoteConfigManager>()!.AddListener(this);
        outlineWidth = Scene.Prototype(circleTemplate).GetComponent<LineRenderer>()!.WidthCurve.Keys[0].Value;
        gameStatus = Scene.Find("SceneController")!.GetComponent<IRun>()!;
        Equip(lastCircle);
        MeasureSpawnBand();
    }

    /// <summary>Rings spawned after a resize keep inside the new view; those already made stay where they are.</summary>
    protected override void OnScreenResize()
    {
        if (gameStatus is not null) MeasureSpawnBand();
    }

    private void MeasureSpawnBand()
    {
        randomRange = gameStatus.HalfCameraWidth - CircleRenderer.defaultRadius - outlineWidth - 0.2f;
        if (maxHorizontalRange < randomRange) randomRange = maxHorizontalRange;
    }

    /// <summary>Half the width of the band new rings are placed in.</summary>
    internal float SpawnHalfWidth => randomRange;

    public float GetCircleDistance() => circleDistance;

    public int[] GetDifficultyMilestones() => difficultyMilestones;

    /// <summary>
    /// Spawns the next ring above the newest one. When the player stands on the newest ring but
    /// one (it skipped a ring), the skipped ring is retired and one more ring is made, so two are
    /// always ahead of <paramref name="currentCircle"/>.
    /// </summary>
    public void CreateCircle(SceneObject currentCircle)
    {
        float x = Random.Range(-randomRange, randomRange);
        float y = lastCircle.Transform.Position.Y + circleDistance;
        var skipped = lastButOne;
        lastButOne = lastCircle;
        lastCircle = Scene.Instantiate(circleTemplate, new Vector3(x, y, 1f)).GetComponent<CircleAnimationController>()!;
        Equip(lastCircle);
        ManageObstacles();
        if (currentCircle == lastButOne.Owner)
        {
            if (currentCircle.Name != "startCircle") skipped?.Destroy();
            CreateCircle(currentCircle);
        }
    }

    private void ManageObstacles()
    {
        long sc = gameStatus.GetScore();
        var m = difficultyMilestones;
        if (sc >= m[5]) Level4();
        else if (sc >= m[4]) Level3();
        else if (sc >= m[3]) Level2();
        else if (sc >= m[0]) Level1();
    }

    /// <summary>Hands a ring its links to the run, the palette and the shared ticking sound.</summary>
    internal void Equip(CircleAnimationController ring) => ring.Join(gameStatus, palette, timeElapsingSound, this);

    /// <summary>The player's top speed comes with a score at both of the last two milestones.</summary>
    public bool IsTopSpeedScore(long score) => score >= difficultyMilestones[5] && score >= difficultyMilestones[6];

    private CircleObstacleActivator Obstacles => lastCircle.Owner.GetComponent<CircleObstacleActivator>()!;

    /// <summary>At most one obstacle, with a chance that grows at m1 and m2.</summary>
    public void Level1()
    {
        long sc = gameStatus.GetScore();
        int p = sc >= difficultyMilestones[2] ? 75 : sc < difficultyMilestones[1] ? 33 : 50;
        if (Random.Range(0, 100) > p) return;
        var obstacles = Obstacles;
        if (Random.Range(0, 100) <= 49) obstacles.EnableRotatingFloatingObstacle();
        else obstacles.EnableHorizontalObstacle();
    }

    /// <summary>Always one obstacle: floating arms or a bar.</summary>
    public void Level2()
    {
        var obstacles = Obstacles;
        if (Random.Range(0, 100) <= 49) obstacles.EnableRotatingFloatingObstacle();
        else obstacles.EnableHorizontalObstacle();
    }

    /// <summary>Floating arms plus a bar or the arms on the ring line.</summary>
    public void Level3()
    {
        var obstacles = Obstacles;
        int r = Random.Range(0, 100);
        obstacles.EnableRotatingFloatingObstacle();
        if (r <= 49) obstacles.EnableHorizontalObstacle();
        else obstacles.EnableRotatingObstacle();
    }

    /// <summary>Floating arms plus one of the others, and one time in three both.</summary>
    public void Level4()
    {
        int a = Random.Range(0, 100);
        var obstacles = Obstacles;
        obstacles.EnableRotatingFloatingObstacle();
        int b = Random.Range(0, 3);
        if (a <= 49)
        {
            obstacles.EnableHorizontalObstacle();
            if (b == 0) obstacles.EnableRotatingObstacle();
        }
        else
        {
            obstacles.EnableRotatingObstacle();
            if (b == 0) obstacles.EnableHorizontalObstacle();
        }
    }

    /// <summary>
    /// Takes the "DifficultySteps" list when it parses to exactly seven milestones; a malformed
    /// list, or one of another length, leaves the table as it was.
    /// </summary>
    public void LoadRemoteConfig()
    {
        string fallback = RemoteConfigManager.IntArrayToJson(difficultyMilestones);
        string text = Owner.GetComponent<RemoteConfigManager>()!.GetString("DifficultySteps", fallback);
        if (RemoteConfigManager.JsonToIntArray(text) is { Length: 7 } milestones) difficultyMilestones = milestones;
    }
}
