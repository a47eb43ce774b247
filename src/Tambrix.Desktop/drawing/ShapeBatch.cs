using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Tambrix.Desktop.Drawing;

/// <summary>
/// Collects a frame's filled shapes and text glyphs as triangles in one vertex array and hands
/// them to the GPU in one upload per batch (a clip rectangle or a font rebuilt ends a batch, so
/// most frames have one), drawn as runs: shapes and glyphs each with a fragment program of their
/// own, so a pixel of a shape never pays for a texture lookup. Every switch of program costs a
/// software renderer dearly, so shapes and glyphs are gathered in layers: a layer's shapes are
/// drawn before its glyphs, and a shape that would cover a glyph queued before it starts the next
/// layer, which keeps the picture as it was drawn. Each shape vertex carries, besides
/// its pixel position and colour, where it lies in its shape's own frame and the shape's size
/// there; the shape program turns that into coverage, so a disc, a rounded rectangle or a line
/// band gets its one-pixel anti-aliased edge from a single quad instead of rings of fringe
/// triangles. A glyph is a quad whose frame position is its place in its font's atlas. The opaque
/// insides of large shapes are runs drawn with blending off: a software renderer pays for every
/// blended pixel, and can drop what an opaque triangle hides instead of drawing it. Each batch
/// of a frame goes to a buffer of its own: a software renderer that is still drawing from a
/// buffer makes whoever writes to it wait. Create it after the window exists.
/// </summary>
public sealed unsafe class ShapeBatch : IDisposable
{
    /// <summary>Half-size that no shape reaches: with it a vertex is simply its colour (fringes made of alpha, plain fills).</summary>
    public const float Unbounded = 1e6f;

    private const int Capacity = 1 << 14;
    private const int MaxRuns = 256;

    /// <summary>Places of the glyphs in a layer told apart; past this the last one grows to take in the rest.</summary>
    private const int MaxGlyphAreas = 64;

    /// <summary>Batches per frame before a buffer is written again (a frame has one, or one per clip rectangle).</summary>
    private const int Buffers = 12;
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    /// <summary>Stretches of one kind kept apart in a layer's shapes; past this the layer ends early.</summary>
    private const int MaxSegments = 32;

    private const int ShapeRun = 0;
    private const int RegularRun = 1;
    private const int BoldRun = 2;

    /// <summary>Shapes drawn with blending off: the opaque insides of large shapes.</summary>
    private const int OpaqueRun = 3;

    private const string VertexCode = """
        #version 330
        layout(location = 0) in vec2 position;
        layout(location = 1) in vec2 localIn;
        layout(location = 2) in vec3 shapeIn;
        layout(location = 3) in vec4 colorIn;
        uniform mat4 mvp;
        out vec2 local;
        out vec3 shape;
        out vec4 color;
        void main()
        {
            local = localIn;
            shape = shapeIn;
            color = colorIn;
            gl_Position = mvp * vec4(position, 0.0, 1.0);
        }
        """;

    // The coverage of a point at "local" (pixels, the shape's own frame) in a rounded box of
    // half-size shape.xy and corner radius shape.z, or an ellipse of radii shape.xy when shape.z
    // is negative: its distance to the edge, faded over one pixel centred on the edge. Shapes
    // thinner than a pixel fade as a whole instead of vanishing.
    private const string ShapeCode = """
        #version 330
        in vec2 local;
        in vec3 shape;
        in vec4 color;
        out vec4 finalColor;
        void main()
        {
            vec2 h = shape.xy;
            float d;
            if (shape.z >= 0.0)
            {
                vec2 q = abs(local) - h + shape.z;
                d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - shape.z;
            }
            else
            {
                vec2 p = local / h;
                float k = max(length(p), 1e-6);
                vec2 g = p / (h * k);
                d = (k - 1.0) / max(length(g), 1e-6);
            }
            float cover = min(clamp(0.5 - d, 0.0, 1.0), 2.0 * min(h.x, h.y));
            finalColor = vec4(color.rgb, color.a * cover);
        }
        """;

    // A glyph: "local" is a place in the font's atlas, whose texels are white with the glyph's
    // coverage as alpha.
    private const string GlyphCode = """
        #version 330
        in vec2 local;
        in vec3 shape;
        in vec4 color;
        uniform sampler2D atlas;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(color.rgb, color.a * texture(atlas, local).a);
        }
        """;

    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public Vector2 Position;
        public Vector2 Local;
        public Vector3 Shape;
        public Raylib_cs.Color Color;
    }

    private readonly Vertex[] vertices = new Vertex[Capacity];
    private readonly int[] runStart = new int[MaxRuns];
    private readonly int[] runKind = new int[MaxRuns];
    private readonly Vertex[] layerShapes = new Vertex[Capacity];
    private readonly Vertex[] layerGlyphs = new Vertex[Capacity];
    private readonly bool[] layerGlyphBold = new bool[Capacity / 6];
    private readonly (Vector2 Min, Vector2 Max)[] glyphAreas = new (Vector2, Vector2)[MaxGlyphAreas];
    private readonly int[] segmentStart = new int[MaxSegments];
    private readonly bool[] segmentOpaque = new bool[MaxSegments];
    private readonly uint shapeProgram;
    private readonly uint glyphProgram;
    private readonly int shapeMvp;
    private readonly int glyphMvp;
    private readonly uint[] vao = new uint[Buffers];
    private readonly uint[] vbo = new uint[Buffers];
    private uint regularTexture;
    private uint boldTexture;
    private int count;
    private int runs;
    private int next;
    private int shapeCount;
    private int glyphCount;
    private int areaCount;
    private int segments;
    private DrawCounts frame;
    private bool dry;

    /// <summary>The translucent layers still to come over what is added now, folded into its colours.</summary>
    public Veils Veils { get; } = new();

    /// <summary>What this frame has drawn so far (the whole of the last frame until the next begins).</summary>
    public DrawCounts Frame => frame;

    /// <summary>Where every batch handed to the GPU is also written down, to tell a frame that changed nothing.</summary>
    public FrameRecord? Record { get; set; }

    public ShapeBatch()
    {
        shapeProgram = LoadProgram(ShapeCode);
        glyphProgram = LoadProgram(GlyphCode);
        shapeMvp = Uniform(shapeProgram, "mvp\0"u8);
        glyphMvp = Uniform(glyphProgram, "mvp\0"u8);
    }

    /// <summary>
    /// The atlases that glyphs queued from now on are cut from; glyphs already queued from other
    /// atlases are drawn first, while those still exist.
    /// </summary>
    public void UseFonts(uint regular, uint bold)
    {
        if (regular == regularTexture && bold == boldTexture) return;
        Flush();
        regularTexture = regular;
        boldTexture = bold;
    }

    /// <summary>Room for <paramref name="n"/> more vertices, drawing what is queued when there is none.</summary>
    public void Reserve(int n)
    {
        if (count + shapeCount + glyphCount + n > Capacity) Flush();
    }

    /// <summary>
    /// A shape vertex at a pixel, <paramref name="local"/> pixels from its shape's centre in the
    /// shape's own frame; <see cref="Reserve"/> room first. Shapes come in whole triangles.
    /// </summary>
    public void Add(Vector2 pixel, Vector2 local, Vector3 shape, Raylib_cs.Color color, bool opaque = false)
    {
        if (shapeCount % 3 == 0 && (segments == 0 || segmentOpaque[segments - 1] != opaque)) StartSegment(opaque);
        ref var v = ref layerShapes[shapeCount++];
        v.Position = pixel;
        v.Local = local;
        v.Shape = shape;
        v.Color = Veils.Active ? Veils.Apply(color) : color;
        if (shapeCount % 3 == 0 && areaCount > 0) KeepAboveGlyphs();
    }

    /// <summary>
    /// Two triangles of a shape over the quad a b c d (in order round it), each corner with its own
    /// frame position. An <paramref name="opaque"/> quad is drawn with blending off: only for a part
    /// that the shape covers fully in an opaque colour, where the result is the same and a software
    /// renderer neither blends it nor draws what lies under it.
    /// </summary>
    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 la, Vector2 lb, Vector2 lc, Vector2 ld, Vector3 shape, Raylib_cs.Color color, bool opaque = false)
    {
        Reserve(6);
        Add(a, la, shape, color, opaque);
        Add(b, lb, shape, color, opaque);
        Add(c, lc, shape, color, opaque);
        Add(a, la, shape, color, opaque);
        Add(c, lc, shape, color, opaque);
        Add(d, ld, shape, color, opaque);
    }

    /// <summary>The layer's shapes go on in another kind, blended or opaque; a layer with too many kinds ends here.</summary>
    private void StartSegment(bool opaque)
    {
        if (segments == MaxSegments) EndLayer();
        segmentStart[segments] = shapeCount;
        segmentOpaque[segments] = opaque;
        segments++;
    }

    /// <summary>A glyph over the quad a b c d (in order round it), cut from its font's atlas at the texture coordinates ta … td.</summary>
    public void Glyph(bool bold, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 ta, Vector2 tb, Vector2 tc, Vector2 td, Raylib_cs.Color color)
    {
        Reserve(6);
        layerGlyphBold[glyphCount / 6] = bold;
        PutGlyph(a, ta, color);
        PutGlyph(b, tb, color);
        PutGlyph(c, tc, color);
        PutGlyph(a, ta, color);
        PutGlyph(c, tc, color);
        PutGlyph(d, td, color);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        // The glyphs of a word overlap one another: one area for them all (and for all the rest
        // once there are as many areas as are kept apart).
        if (areaCount > 0 && (areaCount == MaxGlyphAreas || Overlap(glyphAreas[areaCount - 1], min, max)))
        {
            ref var last = ref glyphAreas[areaCount - 1];
            last = (Vector2.Min(last.Min, min), Vector2.Max(last.Max, max));
        }
        else glyphAreas[areaCount++] = (min, max);
    }

    private void PutGlyph(Vector2 pixel, Vector2 atlas, Raylib_cs.Color color)
    {
        ref var v = ref layerGlyphs[glyphCount++];
        v.Position = pixel;
        v.Local = atlas;
        v.Shape = Vector3.Zero;
        v.Color = Veils.Active ? Veils.Apply(color) : color;
    }

    /// <summary>
    /// Shapes and glyphs of a layer are drawn as two runs, every shape before every glyph, which
    /// changes nothing as long as no shape lies over a glyph queued before it. The triangle just
    /// queued does: the layer ends before it, and it begins the next.
    /// </summary>
    private void KeepAboveGlyphs()
    {
        var a = layerShapes[shapeCount - 3].Position;
        var b = layerShapes[shapeCount - 2].Position;
        var c = layerShapes[shapeCount - 1].Position;
        var min = Vector2.Min(Vector2.Min(a, b), c);
        var max = Vector2.Max(Vector2.Max(a, b), c);
        for (int i = 0; i < areaCount; i++)
        {
            if (!Overlap(glyphAreas[i], min, max)) continue;
            var t0 = layerShapes[shapeCount - 3];
            var t1 = layerShapes[shapeCount - 2];
            var t2 = layerShapes[shapeCount - 1];
            bool opaque = segmentOpaque[segments - 1];
            shapeCount -= 3;
            EndLayer();
            layerShapes[0] = t0;
            layerShapes[1] = t1;
            layerShapes[2] = t2;
            segmentStart[0] = 0;
            segmentOpaque[0] = opaque;
            segments = 1;
            shapeCount = 3;
            return;
        }
    }

    private static bool Overlap((Vector2 Min, Vector2 Max) area, Vector2 min, Vector2 max) =>
        min.X < area.Max.X && max.X > area.Min.X && min.Y < area.Max.Y && max.Y > area.Min.Y;

    /// <summary>Moves the layer into the draw list: its shapes as a run per kind (blended, opaque), then its glyphs, a run per font.</summary>
    private void EndLayer()
    {
        if (shapeCount == 0 && glyphCount == 0) return;
        for (int g = 0; g < segments; g++)
        {
            int start = segmentStart[g], end = g + 1 < segments ? segmentStart[g + 1] : shapeCount;
            if (end <= start) continue;
            StartRun(segmentOpaque[g] ? OpaqueRun : ShapeRun);
            layerShapes.AsSpan(start, end - start).CopyTo(vertices.AsSpan(count));
            count += end - start;
        }
        segments = 0;
        for (int q = 0; q < glyphCount / 6; q++)
        {
            StartRun(layerGlyphBold[q] ? BoldRun : RegularRun);
            layerGlyphs.AsSpan(q * 6, 6).CopyTo(vertices.AsSpan(count));
            count += 6;
        }
        shapeCount = 0;
        glyphCount = 0;
        areaCount = 0;
    }

    private void StartRun(int kind)
    {
        if (runs > 0 && runKind[runs - 1] == kind) return;
        if (runs == MaxRuns) Draw();
        runStart[runs] = count;
        runKind[runs] = kind;
        runs++;
    }

    /// <summary>
    /// Draws what is queued, after whatever raylib itself still holds, so the picture keeps the
    /// order things were drawn in. Call before the clip rectangle changes and at the end of the frame.
    /// </summary>
    public void Flush()
    {
        EndLayer();
        Draw();
    }

    private void Draw()
    {
        if (count == 0) return;
        if (Record is { } record)
        {
            record.Add<Vertex>(vertices.AsSpan(0, count));
            record.Add<int>(runStart.AsSpan(0, runs));
            record.Add<int>(runKind.AsSpan(0, runs));
            record.Add(regularTexture);
            record.Add(boldTexture);
        }
        if (dry)
        {
            count = 0;
            runs = 0;
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.DisableBackfaceCulling();
        int b = next;
        next = (next + 1) % Buffers;
        if (vao[b] == 0) CreateBuffer(b);
        Rlgl.EnableVertexArray(vao[b]);
        fixed (Vertex* p = vertices)
            Rlgl.UpdateVertexBuffer(vbo[b], p, count * sizeof(Vertex), 0);
        frame.Vertices += count;
        frame.UploadedBytes += count * sizeof(Vertex);
        Rlgl.ActiveTextureSlot(0);
        int lastGlyphKind = ShapeRun;
        bool blending = true;
        for (int r = 0; r < runs; r++)
        {
            int kind = runKind[r];
            int end = r + 1 < runs ? runStart[r + 1] : count;
            bool shape = kind is ShapeRun or OpaqueRun;
            if (r == 0 || shape != (runKind[r - 1] is ShapeRun or OpaqueRun))
            {
                Rlgl.EnableShader(shape ? shapeProgram : glyphProgram);
                Rlgl.SetUniformMatrix(shape ? shapeMvp : glyphMvp, mvp);
                frame.ProgramSwitches++;
            }
            if (blending != (kind != OpaqueRun))
            {
                blending = kind != OpaqueRun;
                if (blending) Rlgl.EnableColorBlend();
                else Rlgl.DisableColorBlend();
                frame.BlendSwitches++;
            }
            var pixels = Covered(runStart[r], end);
            frame.CoveredPixels += pixels;
            if (blending) frame.BlendedPixels += pixels;
            if (!shape)
            {
                Rlgl.EnableTexture(kind == BoldRun ? boldTexture : regularTexture);
                if (kind != lastGlyphKind) frame.TextureSwitches++;
                lastGlyphKind = kind;
            }
            Rlgl.DrawVertexArray(runStart[r], end - runStart[r]);
            frame.DrawCalls++;
        }
        if (!blending) Rlgl.EnableColorBlend();
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableShader();
        count = 0;
        runs = 0;
    }

    /// <summary>The pixels that the triangles from one vertex to another cover, overlaps counted again.</summary>
    private long Covered(int start, int end)
    {
        double twice = 0;
        for (int i = start; i + 2 < end; i += 3)
        {
            var a = vertices[i].Position;
            var b = vertices[i + 1].Position;
            var c = vertices[i + 2].Position;
            twice += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y));
        }
        return (long)(twice / 2);
    }

    /// <summary>Draws what is queued, then limits what follows to a pixel rectangle (top-left origin).</summary>
    public void Clip(int x, int y, int width, int height)
    {
        Flush();
        Record?.Add(new Rectangle(x, y, width, height));
        if (!dry) Raylib.BeginScissorMode(x, y, width, height);
    }

    /// <summary>Draws what is queued, then lets what follows draw anywhere again.</summary>
    public void Unclip()
    {
        Flush();
        Record?.Add(new Rectangle(-1, -1, -1, -1));
        if (!dry) Raylib.EndScissorMode();
    }

    /// <summary>
    /// At the start of a frame the buffers are taken from the first again. A
    /// <paramref name="dry"/> frame is only written to the <see cref="Record"/>: nothing reaches the GPU.
    /// </summary>
    public void BeginFrame(bool dry = false)
    {
        this.dry = dry;
        frame = default;
        count = 0;
        runs = 0;
        shapeCount = 0;
        glyphCount = 0;
        areaCount = 0;
        segments = 0;
        next = 0;
    }

    public void Dispose()
    {
        for (int i = 0; i < Buffers; i++)
        {
            if (vao[i] == 0) continue;
            Rlgl.UnloadVertexArray(vao[i]);
            Rlgl.UnloadVertexBuffer(vbo[i]);
        }
        Rlgl.UnloadShaderProgram(shapeProgram);
        Rlgl.UnloadShaderProgram(glyphProgram);
    }

    /// <summary>Made on first use: most frames need only a few of them, and start-up need not wait for the rest.</summary>
    private void CreateBuffer(int b)
    {
        int stride = sizeof(Vertex);
        vao[b] = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao[b]);
        vbo[b] = Rlgl.LoadVertexBuffer(null, Capacity * stride, true);
        Attribute(0, 2, GlFloat, false, stride, 0);
        Attribute(1, 2, GlFloat, false, stride, 8);
        Attribute(2, 3, GlFloat, false, stride, 16);
        Attribute(3, 4, GlUnsignedByte, true, stride, 28);
        Rlgl.DisableVertexArray();
    }

    private static void Attribute(uint index, int size, int type, bool normalised, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(index, size, type, normalised, stride, offset);
        Rlgl.EnableVertexAttribute(index);
    }

    private static int Uniform(uint program, ReadOnlySpan<byte> name)
    {
        fixed (byte* n = name) return Rlgl.GetLocationUniform(program, (sbyte*)n);
    }

    private static uint LoadProgram(string fragmentCode)
    {
        byte[] vs = Encoding.UTF8.GetBytes(VertexCode + "\0");
        byte[] fs = Encoding.UTF8.GetBytes(fragmentCode + "\0");
        fixed (byte* v = vs)
        fixed (byte* f = fs)
            return Rlgl.LoadShaderCode((sbyte*)v, (sbyte*)f);
    }
}
