namespace Tambrix.SceneData;

/// <summary>
/// The designer's difficulty table, m0 … m6, for a new player:
/// <list type="bullet">
/// <item>3 — the first three rings are bare, long enough to learn that the dot leaves along the tangent;</item>
/// <item>8 — up to here about one ring in three has an obstacle, so a first good run meets two or three;</item>
/// <item>15 — half the rings from 8, three in four from 15: obstacles become the rule just past the streak score of 10;</item>
/// <item>25 — every ring has one obstacle (floating arms or a bar);</item>
/// <item>40 — two per ring, the arms on the ring line among them;</item>
/// <item>55 — two, and one ring in three carries all three;</item>
/// <item>70 — the top speed, for players who have mastered the rest; floating arms stop retiring from here.</item>
/// </list>
/// </summary>
public static class Milestones
{
    public static int[] Difficulty() => [3, 8, 15, 25, 40, 55, 70];
}
