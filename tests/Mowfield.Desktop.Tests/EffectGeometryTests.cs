/*
 * Builds trails, sprites and particles in a headless world, feeds them to EffectGeometry and reads
 * back the vertices, indices and draw list it leaves in memory. Trail and Particles step the host
 * until the effect really holds the asked number of points or particles, so a test must make its
 * effects before it adds them to the geometry. Vertex counts tell how far shapes were merged or
 * simplified, and packed colours tell which effect a vertex came from. The last tests measure the
 * sprite shapes themselves, using Area on their triangles and Polygon for the expected figures.
 */
using System.Numerics;
using Mowfield.Desktop.Rendering;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Rendering;

namespace Mowfield.Desktop.Tests;

/// <summary>The effects pass's geometry and draw order, built on the CPU before anything is sent to the GPU.</summary>
public sealed class EffectGeometryTests : IDisposable
{
    private static readonly Material Glow = new("Glow", Color.White, ShadingMode.Additive);
    private static readonly Vector3 Eye = new(0f, 10f, -10f);

    private readonly World _world = new(1);
    /// <summary>
    /// The test class is created anew for each test case, so no object, particle or trail point
    /// carries over from one case to the next.
    /// </summary>
    private readonly HeadlessHost _host;

    public EffectGeometryTests() => _host = new HeadlessHost(_world);

    public void Dispose() => _world.Dispose();

    private SpriteRenderer Sprite(Color colour, Material? material = null) =>
        _world.CreateObject("Sprite").AddComponent<SpriteRenderer>(s =>
        {
            s.Color = colour;
            s.SharedMaterial = material;
        });

    /// <summary>
    /// A single burst at time 0, with no steady rate and no looping, makes the number of particles
    /// exact after one step. MaxParticles equals the burst, so nothing is cut off and nothing can
    /// be added later. The assertion stops a test whose particles never appeared from passing on
    /// empty geometry.
    /// </summary>
    private ParticleSystem Particles(int count, Color colour, Material? material = null)
    {
        var ps = _world.CreateObject("Sparks").AddComponent<ParticleSystem>(p =>
        {
            p.Looping = false;
            p.RateOverTime = 0f;
            p.Bursts = [new ParticleBurst(0f, count)];
            p.MaxParticles = count;
            p.StartColor = colour;
            p.StartSize = 0.2f;
            p.SharedMaterial = material;
        });
        _host.Step();
        Assert.Equal(count, ps.ParticleCount);
        return ps;
    }

    /// <summary>A trail left by an object stepped through <paramref name="path"/>, one point a frame.</summary>
    private TrailRenderer Trail(Vector3[] path, ColorGradient gradient, float seconds = 0.2f)
    {
        // The object is moved and the world stepped once per path point. The seconds must outlast
        // that walk or old points would expire: at 60 steps a second the default 0.2 holds 12
        // frames, so longer paths have to ask for more.
        var obj = _world.CreateObject("Bullet");
        obj.Transform.Position = path[0];
        var trail = obj.AddComponent<TrailRenderer>(t =>
        {
            t.TrailTime = seconds;
            t.StartWidth = 0.1f;
            t.EndWidth = 0f;
            // With no least distance a point is recorded even when the object has not moved, which
            // the path with a repeated point relies on.
            t.MinVertexDistance = 0f;
            t.Gradient = gradient;
        });
        foreach (var p in path)
        {
            obj.Transform.Position = p;
            _host.Step();
        }
        Assert.Equal(path.Length, trail.PointCount);
        return trail;
    }

    /// <summary>
    /// The second colour belongs to the old end of the trail, so the ribbon is strongest at the
    /// object and fades to nothing behind it.
    /// </summary>
    private static readonly ColorGradient Fading = ColorGradient.Between(new Color(1f, 0.8f, 0.4f, 0.9f), new Color(1f, 0.4f, 0.2f, 0f));

    [Fact]
    public void AddedLightIsDrawnAfterEveryAlphaBlendedEffectAndEachBlendModeIsOneDrawPerTexture()
    {
        // Texture 1 is what the sprites, the trail and the sparks must report in the plan, since
        // none of them names a texture; the label asks for 9 and so breaks the run.
        var geometry = new EffectGeometry { PlainTexture = 1 };
        var flash = Sprite(new Color(1f, 0f, 0f), Glow);
        var first = Sprite(new Color(0f, 1f, 0f));
        var trail = Trail([new(0f, 0f, 0f), new(1f, 0f, 0f), new(2f, 0f, 1f)], Fading);
        var sparks = Particles(3, new Color(0f, 0f, 1f), Glow);
        var last = Sprite(new Color(1f, 1f, 1f));

        // The glowing flash goes in first on purpose: the plan must still put it behind the alpha
        // effects, so the order of adding alone cannot give the expected result.
        geometry.AddSprite(flash, Vector3.UnitX, Vector3.UnitY);
        geometry.AddSprite(first, Vector3.UnitX, Vector3.UnitY);
        geometry.AddTrail(trail, Eye);
        // A label between them, in the font's texture.
        var label = geometry.Alpha.Room(4, 6, texture: 9);
        label.Quad(new(Vector3.Zero, 7u), new(Vector3.UnitX, 7u), new(Vector3.One, 7u), new(Vector3.UnitY, 7u));
        geometry.AddParticles(sparks, Vector3.UnitX, Vector3.UnitY);
        geometry.AddSprite(last, Vector3.UnitX, Vector3.UnitY);

        // Six effects become four draws. The sprite and the trail share texture 1 and join, the
        // label needs texture 9, the last sprite goes back to 1 and may not join the first run
        // without jumping over the label, and flash and sparks join as added light.
        var draws = geometry.Plan();
        Assert.Equal(
            [(false, 1u), (false, 9u), (false, 1u), (true, 1u)],
            draws.Select(d => (d.Additive, d.Texture)));
        // The alpha draws run through their layer in the order the effects came, with nothing left out.
        var alpha = geometry.Alpha.Chunk(0);
        Assert.Equal(0, draws[0].Start);
        Assert.Equal(draws[0].Start + draws[0].Count, draws[1].Start);
        Assert.Equal(draws[1].Start + draws[1].Count, draws[2].Start);
        Assert.Equal(alpha.IndexCount, draws[2].Start + draws[2].Count);
        // Indices lead to vertices and vertices to colours, so the first index of a draw shows
        // which effect it starts with. The green sprite opens the first draw and the white one the
        // third.
        Assert.Equal(EffectVertex.Pack(first.Color), alpha.Vertices[alpha.Indices[0]].Rgba);
        Assert.Equal(EffectVertex.Pack(last.Color), alpha.Vertices[alpha.Indices[draws[2].Start]].Rgba);
        // The added light, flash then sparks, in one draw of its own layer.
        var glow = geometry.Additive.Chunk(0);
        Assert.Equal((0, glow.IndexCount), (draws[3].Start, draws[3].Count));
        Assert.Equal(EffectVertex.Pack(flash.Color), glow.Vertices[glow.Indices[0]].Rgba);
        Assert.Equal(EffectVertex.Pack(new Color(0f, 0f, 1f)), glow.Vertices[glow.Indices[glow.IndexCount - 1]].Rgba);
    }

    public static TheoryData<string, Vector3[], bool, bool, int> Paths
    {
        get
        {
            // Eleven evenly spaced points give ten equal segments, which may all merge because
            // place, colour and width change at the same pace.
            var straight = Enumerable.Range(0, 11).Select(i => new Vector3(0.37f * i, 7f, 0.1f * i)).ToArray();
            // MaxMergedSegments + 6 points make MaxMergedSegments + 5 segments, five more than one
            // quad may take, so a second quad is needed although the line is straight.
            var far = Enumerable.Range(0, EffectGeometry.MaxMergedSegments + 6).Select(i => new Vector3(0.37f * i, 7f, 0f)).ToArray();
            // Five segments run along X to (2, 0, 0) and five more along Z from there. The corner
            // is listed once, and each leg becomes one quad.
            var bent = Enumerable.Range(0, 6).Select(i => new Vector3(0.4f * i, 0f, 0f))
                .Concat(Enumerable.Range(1, 5).Select(i => new Vector3(2f, 0f, 0.4f * i))).ToArray();
            // Straight but speeding up: colour and width no longer change evenly along the line.
            var speeding = new[] { new Vector3(0f, 0f, 0f), new(0.1f, 0f, 0f), new(1f, 0f, 0f) };
            // One point twice (the object stood still): no segment of no length.
            var paused = new[] { new Vector3(0f, 0f, 0f), new(1f, 0f, 0f), new(1f, 0f, 0f), new(1f, 0f, 1f) };
            // The last value is the number of quads. The speeding path covers 0.1 and then 0.9 in
            // equal times, so its middle point is halfway in age but a tenth of the way along. Its
            // two rows switch on fading and narrowing separately, as either one alone must prevent
            // the merge. The paused path has three segments, one of them without length, which
            // leaves two.
            return new()
            {
                { "a bullet's straight flight is one quad", straight, true, true, 1 },
                { "a long flight goes in stretches of a bounded length", far, true, true, 2 },
                { "a bend keeps its corner", bent, false, false, 2 },
                { "speeding up keeps its colour steps", speeding, true, false, 2 },
                { "speeding up keeps its narrowing steps", speeding, false, true, 2 },
                { "a pause adds nothing", paused, true, true, 2 },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void StraightStretchesOfATrailMergeWhereTheyLookTheSame(string path, Vector3[] points, bool fades, bool narrows, int quads)
    {
        var geometry = new EffectGeometry();
        // A point a frame: the trail keeps them all, and its colour and width change visibly between them.
        var trail = Trail(points, fades ? Fading : ColorGradient.Constant(Color.White), seconds: MathF.Max(0.2f, points.Length / 30f));
        // The end width is changed after the points were recorded but before AddTrail, which is
        // when it counts. Equal widths at both ends take narrowing out of the case.
        trail.EndWidth = narrows ? 0f : trail.StartWidth;
        geometry.AddTrail(trail, Eye);

        var chunk = geometry.Alpha.Chunk(0);
        Assert.True(4 * quads == chunk.VertexCount, $"{path}: {chunk.VertexCount / 4} quads");
        // The ribbon still runs from the oldest point to the newest, in their colours.
        var ends = chunk.Vertices.Take(chunk.VertexCount).Select(v => v.Position).ToArray();
        // Vertices lie on the edges of the ribbon, not on its centre line. Half the start width of
        // 0.1 is 0.05, so 0.06 lets an edge vertex stand for its point.
        Assert.Equal(0f, ends.Min(p => Vector3.Distance(p, points[0])), 0.06f);
        Assert.Equal(0f, ends.Min(p => Vector3.Distance(p, points[^1])), 0.06f);
        // Point 0 is the oldest, and the vertices run from it to the newest, so the first and last
        // vertex carry the colours of the two ends.
        Assert.Equal(EffectVertex.Pack(trail.ColorAt(0)), chunk.Vertices[0].Rgba);
        Assert.Equal(EffectVertex.Pack(trail.ColorAt(points.Length - 1)), chunk.Vertices[chunk.VertexCount - 1].Rgba);
    }

    [Fact]
    public void WhatHasFadedOutIsLeftOut()
    {
        var geometry = new EffectGeometry();
        var clear = new Color(1f, 1f, 1f, 0f);
        var gone = Trail([new(0f, 0f, 0f), new(1f, 0f, 0f), new(1f, 0f, 1f)], ColorGradient.Constant(clear));
        geometry.AddTrail(gone, Eye);
        geometry.AddSprite(Sprite(clear), Vector3.UnitX, Vector3.UnitY);
        geometry.AddParticles(Particles(5, clear), Vector3.UnitX, Vector3.UnitY);
        // Transparent trail, sprite and particles must leave no vertices at all, not just
        // invisible ones. The count below also relies on this, because it uses the same geometry
        // again.
        Assert.Equal(0, geometry.Alpha.VertexCount);
        Assert.Empty(geometry.Plan());

        // Of a trail whose two oldest points have faded out, the segment between them is left out.
        var bent = Trail([new(0f, 0f, 0f), new(1f, 0f, 0f), new(1f, 0f, 1f), new(2f, 0f, 1f)], ColorGradient.Between(Color.White, clear));
        // Shortening the time after the walk ages the points at once: those 3 and 2 frames old are
        // past 1.5 frames and clear, those 1 and 0 frames old still show. The segment from 2 to 1
        // has one visible end and stays, so two quads of four vertices remain.
        bent.TrailTime = 1.5f / 60f; // points 3, 2, 1 and 0 frames old
        geometry.AddTrail(bent, Eye);
        Assert.Equal(2 * 4, geometry.Alpha.VertexCount);
    }

    [Theory]
    [InlineData("far: a square of the octagon's area", 1000f, 480f, 4)]
    [InlineData("near: its octagon", 5f, 480f, 8)]
    [InlineData("size on screen unknown: its octagon", 1000f, 0f, 8)]
    public void AParticleTooSmallToShowItsCornersIsSentAsASquare(string where, float distance, float pixelsPerUnit, int corners)
    {
        // Every particle at the same clip w: the given distance in front.
        var geometry = new EffectGeometry { PixelsPerUnit = pixelsPerUnit, ClipW = new Vector4(0f, 0f, 0f, distance) };
        // The particles are 0.2 units wide. At 480 pixels per unit that is about 0.1 pixel at a
        // distance of 1000 and 19 pixels at a distance of 5.
        var sparks = Particles(3, Color.White);
        geometry.AddParticles(sparks, Vector3.UnitX, Vector3.UnitY);

        var chunk = geometry.Alpha.Chunk(0);
        Assert.True(3 * corners == chunk.VertexCount, $"{where}: {chunk.VertexCount} vertices");
        if (corners == 4)
        {
            // Vertices 0 and 2 are opposite corners, so the difference in X times the difference
            // in Y is the area of the square. It must match the octagon's, about 0.707 × 0.2 × 0.2
            // = 0.028, or a particle would change brightness when it changes shape.
            var side = chunk.Vertices[2].Position - chunk.Vertices[0].Position;
            Assert.Equal(Area(SpriteShapes.Get(SpriteShapes.Soft)) * 0.2f * 0.2f, MathF.Abs(side.X * side.Y), 4);
        }
    }

    [Fact]
    public void ManyParticlesSpreadOverChunksThatSixteenBitIndicesCanReach()
    {
        var geometry = new EffectGeometry();
        // PixelsPerUnit is left unset here, so particles keep their full outline and each takes
        // this many vertices.
        var perParticle = SpriteShapes.Get(SpriteShapes.Soft).Points.Length;
        // One chunk holds MaxVertices / perParticle whole particles; the 100 beyond that must open
        // a second one.
        var count = RenderBatches.MaxVertices / perParticle + 100;
        geometry.AddParticles(Particles(count, Color.White), Vector3.UnitX, Vector3.UnitY);

        Assert.Equal(2, geometry.Alpha.ChunksInUse);
        Assert.Equal(count * perParticle, geometry.Alpha.VertexCount);
        for (var c = 0; c < 2; c++)
        {
            var chunk = geometry.Alpha.Chunk(c);
            Assert.InRange(chunk.VertexCount, 1, RenderBatches.MaxVertices);
            // Indices count from the start of their own chunk. One that pointed past the chunk's
            // vertices would mean a particle was split between two chunks.
            Assert.InRange(chunk.Indices.AsSpan(0, chunk.IndexCount).ToArray().Max(), 0, chunk.VertexCount - 1);
        }
        // The texture and blend mode are the same throughout, yet a draw cannot span two chunks,
        // so there is one for each.
        Assert.Equal(2, geometry.Plan().Count);
    }

    /// <summary>
    /// Adds up the triangles without regard to their winding. An overlap is counted twice and a gap
    /// not at all, so the sum equals the area of the picture when the triangles cover it exactly
    /// once.
    /// </summary>
    private static float Area(SpriteShape s)
    {
        var area = 0f;
        for (var i = 0; i < s.Indices.Length; i += 3)
        {
            var (a, b, c) = (s.Points[s.Indices[i]], s.Points[s.Indices[i + 1]], s.Points[s.Indices[i + 2]]);
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }
        return area;
    }

    /// <summary>
    /// The area of a regular polygon as n triangles from its centre, each r² · sin(τ / n) / 2. For
    /// n = 8 and r = 0.5 that is 4 × 0.25 × 0.7071, about 0.707.
    /// </summary>
    private static float Polygon(int n, float r) => n / 2f * r * r * MathF.Sin(MathF.Tau / n);

    /// <summary>
    /// Expected areas are worked out apart from the shapes' own triangles. The ring is one 24-sided
    /// polygon less another, hence 48 corners. The star is ten triangles between radii 0.5 and
    /// 0.21, with ten rim points and a shared centre making 11. The arrow is a 0.6 by 0.2 rectangle
    /// plus a triangle 0.7 by 0.4.
    /// </summary>
    public static TheoryData<string, float, int> Shapes => new()
    {
        { "Square", 1f, 4 },
        { "Circle", Polygon(24, 0.5f), 24 },
        { SpriteShapes.Soft, Polygon(8, 0.5f), 8 },
        { "Ring", Polygon(24, 0.5f) - Polygon(24, 0.34f), 48 },
        { "Star", 10 * 0.5f * 0.5f * 0.21f * MathF.Sin(MathF.Tau / 10), 11 },
        { "Gem", 0.32f, 4 },
        { "Line", 0.16f, 4 },
        { "Arrow", 0.6f * 0.2f + 0.7f * 0.4f / 2f, 7 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EachSpriteCoversItsPictureOnceWithEveryCornerSentOnce(string name, float area, int corners)
    {
        var shape = SpriteShapes.Get(name);
        Assert.Equal(area, Area(shape), 3);
        // Points shared by neighbouring triangles must be stored once and reached through the
        // indices; a copy for each triangle would raise this count.
        Assert.Equal(corners, shape.Points.Length);
    }
}
