using System.Numerics;
using Tambrix.Engine;

namespace Tambrix.Desktop.Drawing;

/// <summary>
/// Turns a polyline into a list of counter-clockwise triangles with a colour per vertex, in the
/// same coordinates as its points (world units, y up).
/// <para>Time along the line (0 … 1) follows its length. Besides the line's own points the strip
/// gets a cross-section at every key time of the width curve and the gradient, so widths and
/// colours are exact at their keys and sharp colour edges stay sharp. Corners are mitred (the
/// mitre is capped at four half-widths). A loop — the loop flag, or a last point equal to the
/// first — is mitred at its start as at every other corner, so both ends meet without a seam.</para>
/// <para>Anti-aliasing does not rely on multisampling: each step between cross-sections is one
/// band that reaches a margin (about a pixel, in world units) past the line's edges, and every
/// vertex carries its distance across the line and the line's half-width there, so a shader can
/// fade the edge smoothly.</para>
/// Every buffer is reused: building the same line each frame allocates nothing.
/// </summary>
public sealed class PolylineGeometry
{
    private const float SamePointSquared = 1e-10f;
    private const float MaxMiter = 4f;

    private Vector2[] path = new Vector2[64];
    private float[] pathTime = new float[64];
    private Vector2[] normals = new Vector2[64];
    private float[] keyTimes = new float[16];
    private Vector2[] centre = new Vector2[128];
    private Vector2[] offset = new Vector2[128];
    private float[] half = new float[128];
    private bool[] joined = new bool[128];
    private Vector2[] left = new Vector2[128];
    private Vector2[] right = new Vector2[128];
    private float[] stationTime = new float[128];
    private Color[] stationColor = new Color[128];
    private Vector2[] vertices = new Vector2[2048];
    private Color[] colors = new Color[2048];
    private float[] across = new float[2048];
    private float[] halfWidths = new float[2048];
    private int pathCount;
    private int keyCount;

    /// <summary>Cross-sections along the line, in order: the line's edges <see cref="Left"/>[i] and <see cref="Right"/>[i] at time <see cref="StationTimes"/>[i].</summary>
    public int StationCount { get; private set; }

    public ReadOnlySpan<Vector2> Left => left.AsSpan(0, StationCount);

    public ReadOnlySpan<Vector2> Right => right.AsSpan(0, StationCount);

    public ReadOnlySpan<float> StationTimes => stationTime.AsSpan(0, StationCount);

    /// <summary>Three vertices per triangle, each triangle counter-clockwise (y up).</summary>
    public ReadOnlySpan<Vector2> Vertices => vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<Color> Colors => colors.AsSpan(0, VertexCount);

    /// <summary>After <see cref="BuildBand"/>: each vertex's signed distance from the centre line (left positive), same units as the points.</summary>
    public ReadOnlySpan<float> Across => across.AsSpan(0, VertexCount);

    /// <summary>After <see cref="BuildBand"/>: the line's half-width at each vertex, same units as the points.</summary>
    public ReadOnlySpan<float> HalfWidths => halfWidths.AsSpan(0, VertexCount);

    public int VertexCount { get; private set; }

    /// <summary>True when the last build joined the line's ends.</summary>
    public bool Closed { get; private set; }

    /// <summary>The stations along the line, with their normals, colours and widths; false when there is no line.</summary>
    private bool BuildCentreLine(ReadOnlySpan<Vector2> points, bool loop, ColorGradient gradient, Curve widthCurve, float width)
    {
        StationCount = 0;
        VertexCount = 0;
        Closed = false;
        if (!BuildPath(points, loop)) return false;
        CollectKeyTimes(gradient, widthCurve);
        BuildNormals();
        BuildStations(gradient, widthCurve, width);
        return true;
    }

    /// <summary>
    /// Builds the line as one band per step that reaches <paramref name="margin"/> beyond each
    /// edge, with <see cref="Across"/> and <see cref="HalfWidths"/> per vertex so a shader can
    /// fade the edge itself. Between cross-sections a and b the band runs from its right-hand
    /// edge r to its left-hand edge l as the two triangles (r a, r b, l b) and (r a, l b, l a).
    /// <paramref name="widthScale"/> multiplies every width (the object's scale). Fewer than two
    /// distinct points, or no length, give no triangles.
    /// </summary>
    public void BuildBand(ReadOnlySpan<Vector2> points, bool loop, ColorGradient gradient, Curve widthCurve, float widthMultiplier, float widthScale, float margin)
    {
        if (!BuildCentreLine(points, loop, gradient, widthCurve, widthMultiplier * widthScale)) return;
        int needed = Math.Max(0, StationCount - 1) * 6;
        EnsureCapacity(ref vertices, needed);
        EnsureCapacity(ref colors, needed);
        EnsureCapacity(ref across, needed);
        EnsureCapacity(ref halfWidths, needed);
        int v = 0;
        for (int a = 0; a < StationCount - 1; a++)
        {
            int b = a + 1;
            if (!joined[b]) continue;
            float reachA = half[a] + margin, reachB = half[b] + margin;
            var leftA = centre[a] + offset[a] * reachA;
            var rightA = centre[a] - offset[a] * reachA;
            var leftB = centre[b] + offset[b] * reachB;
            var rightB = centre[b] - offset[b] * reachB;
            PutBand(ref v, rightA, -reachA, a);
            PutBand(ref v, rightB, -reachB, b);
            PutBand(ref v, leftB, reachB, b);
            PutBand(ref v, rightA, -reachA, a);
            PutBand(ref v, leftB, reachB, b);
            PutBand(ref v, leftA, reachA, a);
        }
        VertexCount = v;
    }

    private void PutBand(ref int v, Vector2 position, float distance, int station)
    {
        vertices[v] = position;
        colors[v] = stationColor[station];
        across[v] = distance;
        halfWidths[v] = half[station];
        v++;
    }

    /// <summary>Copies the points without repeats, closes a loop and measures time by length.</summary>
    private bool BuildPath(ReadOnlySpan<Vector2> points, bool loop)
    {
        EnsureCapacity(ref path, points.Length + 1);
        EnsureCapacity(ref pathTime, points.Length + 1);
        pathCount = 0;
        float length = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            if (pathCount > 0)
            {
                float d2 = Vector2.DistanceSquared(path[pathCount - 1], p);
                if (d2 <= SamePointSquared) continue;
                length += MathF.Sqrt(d2);
            }
            path[pathCount] = p;
            pathTime[pathCount] = length;
            pathCount++;
        }
        if (pathCount < 2) return false;
        bool endsMeet = Vector2.DistanceSquared(path[0], path[pathCount - 1]) <= SamePointSquared;
        if (loop && !endsMeet)
        {
            length += Vector2.Distance(path[pathCount - 1], path[0]);
            path[pathCount] = path[0];
            pathTime[pathCount] = length;
            pathCount++;
            endsMeet = true;
        }
        if (length <= 0f) return false;
        Closed = endsMeet && pathCount >= 4;
        path[pathCount - 1] = endsMeet ? path[0] : path[pathCount - 1];
        for (int i = 0; i < pathCount; i++) pathTime[i] /= length;
        pathTime[pathCount - 1] = 1f;
        return true;
    }

    private void CollectKeyTimes(ColorGradient gradient, Curve widthCurve)
    {
        var ck = gradient.ColorKeys;
        var ak = gradient.AlphaKeys;
        var wk = widthCurve.Keys;
        EnsureCapacity(ref keyTimes, ck.Count + ak.Count + wk.Count);
        keyCount = 0;
        for (int i = 0; i < ck.Count; i++) AddKeyTime(ck[i].Time);
        for (int i = 0; i < ak.Count; i++) AddKeyTime(ak[i].Time);
        for (int i = 0; i < wk.Count; i++) AddKeyTime(wk[i].Time);
        var span = keyTimes.AsSpan(0, keyCount);
        span.Sort();
        int unique = 0;
        for (int i = 0; i < span.Length; i++)
            if (unique == 0 || span[i] != span[unique - 1]) span[unique++] = span[i];
        keyCount = unique;
    }

    private void AddKeyTime(float t)
    {
        if (t > 0f && t < 1f) keyTimes[keyCount++] = t;
    }

    /// <summary>Left-hand unit normal of each segment.</summary>
    private void BuildNormals()
    {
        EnsureCapacity(ref normals, pathCount);
        for (int i = 0; i < pathCount - 1; i++)
        {
            var d = Vector2.Normalize(path[i + 1] - path[i]);
            normals[i] = new Vector2(-d.Y, d.X);
        }
    }

    private void BuildStations(ColorGradient gradient, Curve widthCurve, float widthFactor)
    {
        int most = 2 * pathCount + keyCount;
        EnsureCapacity(ref centre, most);
        EnsureCapacity(ref offset, most);
        EnsureCapacity(ref half, most);
        EnsureCapacity(ref joined, most);
        EnsureCapacity(ref left, most);
        EnsureCapacity(ref right, most);
        EnsureCapacity(ref stationTime, most);
        EnsureCapacity(ref stationColor, most);
        int key = 0;
        for (int i = 0; i < pathCount; i++)
        {
            float t = pathTime[i];
            while (key < keyCount && keyTimes[key] <= t) key++;
            if (CornerMiter(i, out var miter, out float miterScale))
            {
                AddStation(path[i], t, miter * miterScale, gradient, widthCurve, widthFactor, joinedToPrevious: true);
            }
            else
            {
                // Bevel: the incoming segment ends square at the corner, the outgoing one starts square there.
                int last = pathCount - 1;
                if (i > 0) AddStation(path[i], t, normals[i - 1], gradient, widthCurve, widthFactor, joinedToPrevious: true);
                if (i < last) AddStation(path[i], t, normals[i], gradient, widthCurve, widthFactor, joinedToPrevious: i == 0);
            }
            if (i == pathCount - 1) break;
            float tNext = pathTime[i + 1];
            for (; key < keyCount && keyTimes[key] < tNext; key++)
            {
                float k = keyTimes[key];
                float u = (k - t) / (tNext - t);
                AddStation(Vector2.Lerp(path[i], path[i + 1], u), k, normals[i], gradient, widthCurve, widthFactor, joinedToPrevious: true);
            }
        }
    }

    private void AddStation(Vector2 at, float t, Vector2 offsetPerHalfWidth, ColorGradient gradient, Curve widthCurve, float widthFactor, bool joinedToPrevious)
    {
        float h = 0.5f * MathF.Max(0f, widthCurve.Evaluate(t) * widthFactor);
        int s = StationCount++;
        centre[s] = at;
        joined[s] = joinedToPrevious;
        offset[s] = offsetPerHalfWidth;
        half[s] = h;
        left[s] = at + offsetPerHalfWidth * h;
        right[s] = at - offsetPerHalfWidth * h;
        stationTime[s] = t;
        stationColor[s] = gradient.Evaluate(t);
    }

    /// <summary>
    /// The mitre direction at a point and how far along it one half-width reaches; false when the
    /// turn is too sharp to mitre (the mitre would pass <see cref="MaxMiter"/> half-widths).
    /// </summary>
    private bool CornerMiter(int i, out Vector2 miter, out float scale)
    {
        int last = pathCount - 1;
        Vector2 incoming, outgoing;
        if (i > 0 && i < last)
        {
            incoming = normals[i - 1];
            outgoing = normals[i];
        }
        else if (Closed)
        {
            incoming = normals[last - 1];
            outgoing = normals[0];
        }
        else
        {
            miter = i == 0 ? normals[0] : normals[last - 1];
            scale = 1f;
            return true;
        }
        var sum = incoming + outgoing;
        float cos = sum.LengthSquared() < 1e-12f ? 0f : Vector2.Dot(Vector2.Normalize(sum), incoming);
        if (cos < 1f / MaxMiter)
        {
            miter = default;
            scale = 0f;
            return false;
        }
        miter = Vector2.Normalize(sum);
        scale = 1f / cos;
        return true;
    }

    private static void EnsureCapacity<T>(ref T[] array, int count)
    {
        if (array.Length < count) array = new T[Math.Max(count, array.Length * 2)];
    }
}
