/*
 * Turns each HudIconShape into a small triangle mesh, built once when the type is initialised and
 * then shared by the icons. Build chains calls on a fresh Shape, which gathers corners and
 * triangle indices in two lists, and Done copies these into arrays. HudIcon looks the result up by
 * enum value and scales the points by the shorter side of its box. The arrays stay writable, so
 * changing one would alter that picture for all icons that use it.
 */
using System.Numerics;

namespace Game.Ui.Level;

/// <summary>The triangles of each <see cref="HudIcon"/> picture, in a unit square (y down), built once.</summary>
public sealed class HudIconGeometry
{
    private static readonly HudIconGeometry[] _shapes = Build();

    private HudIconGeometry(Vector2[] points, ushort[] indices)
    {
        this.points = points;
        this.indices = indices;
    }

    public Vector2[] points { get; }

    public ushort[] indices { get; }

    public static HudIconGeometry Of(HudIconShape shape) => _shapes[(int)shape];

    private static HudIconGeometry[] Build()
    {
        // Sized by the number of enum names and indexed by value, so the values must run from 0
        // without gaps. A new name needs its own line here; otherwise its entry stays null and
        // HudIcon fails on reading the points.
        var shapes = new HudIconGeometry[Enum.GetValues<HudIconShape>().Length];
        shapes[(int)HudIconShape.Play] = new Shape().Triangle(0.28f, 0.16f, 0.28f, 0.84f, 0.84f, 0.5f).Done();
        shapes[(int)HudIconShape.Pause] = new Shape().Rect(0.26f, 0.18f, 0.42f, 0.82f).Rect(0.58f, 0.18f, 0.74f, 0.82f).Done();
        shapes[(int)HudIconShape.Forward] = new Shape().Triangle(0.1f, 0.22f, 0.1f, 0.78f, 0.5f, 0.5f).Triangle(0.5f, 0.22f, 0.5f, 0.78f, 0.9f, 0.5f).Done();
        shapes[(int)HudIconShape.Rewind] = new Shape().Triangle(0.9f, 0.22f, 0.9f, 0.78f, 0.5f, 0.5f).Triangle(0.5f, 0.22f, 0.5f, 0.78f, 0.1f, 0.5f).Done();
        shapes[(int)HudIconShape.Next] = new Shape().Triangle(0.22f, 0.18f, 0.22f, 0.82f, 0.68f, 0.5f).Rect(0.7f, 0.18f, 0.82f, 0.82f).Done();
        shapes[(int)HudIconShape.Menu] = new Shape().Rect(0.2f, 0.24f, 0.8f, 0.33f).Rect(0.2f, 0.455f, 0.8f, 0.545f).Rect(0.2f, 0.67f, 0.8f, 0.76f).Done();
        shapes[(int)HudIconShape.Zoom] = Corners();
        shapes[(int)HudIconShape.Speaker] = Speaker(waves: true);
        shapes[(int)HudIconShape.Mute] = Speaker(waves: false);
        shapes[(int)HudIconShape.Launch] = new Shape().Disc(0.36f, 0.64f, 0.2f, 20).Triangle(0.5f, 0.18f, 0.82f, 0.18f, 0.82f, 0.5f)
            .Quad(0.46f, 0.44f, 0.68f, 0.22f, 0.76f, 0.3f, 0.54f, 0.52f).Done();
        // The ring leaves an 80 degree gap on the right, and the arrowhead covers its end at 320
        // degrees, near (0.74, 0.3).
        shapes[(int)HudIconShape.Reset] = new Shape().Arc(0.5f, 0.5f, 0.26f, 0.36f, 40f, 320f, 18).Triangle(0.58f, 0.1f, 0.58f, 0.42f, 0.84f, 0.26f).Done();
        // With y down, 180 to 360 degrees is the upper half. The legs continue both ends of the
        // arc (0.5 - 0.21 = 0.29) and reach 0.02 into the body, so no gap shows.
        shapes[(int)HudIconShape.Lock] = new Shape().Arc(0.5f, 0.36f, 0.13f, 0.21f, 180f, 360f, 12)
            .Rect(0.29f, 0.36f, 0.37f, 0.48f).Rect(0.63f, 0.36f, 0.71f, 0.48f).Rect(0.2f, 0.46f, 0.8f, 0.88f).Done();
        shapes[(int)HudIconShape.Check] = new Shape().Stroke(0.16f, 0.52f, 0.41f, 0.76f, 0.12f).Stroke(0.37f, 0.76f, 0.86f, 0.26f, 0.12f).Done();
        return shapes;
    }

    // four corner brackets: the framing the camera goes back to
    private static HudIconGeometry Corners()
    {
        const float edge = 0.16f, length = 0.24f, thickness = 0.08f;
        var s = new Shape();
        foreach (float x in new[] { edge, 1 - edge })
        {
            foreach (float y in new[] { edge, 1 - edge })
            {
                // The arms point inwards from the corner. At x = 0.84 dx is -1, so the wide arm
                // spans 0.6 to 0.84, and Min and Max still put the smaller edge first.
                float dx = x < 0.5f ? 1 : -1, dy = y < 0.5f ? 1 : -1;
                s.Rect(MathF.Min(x, x + dx * length), MathF.Min(y, y + dy * thickness), MathF.Max(x, x + dx * length), MathF.Max(y, y + dy * thickness));
                s.Rect(MathF.Min(x, x + dx * thickness), MathF.Min(y, y + dy * length), MathF.Max(x, x + dx * thickness), MathF.Max(y, y + dy * length));
            }
        }
        return s.Done();
    }

    private static HudIconGeometry Speaker(bool waves)
    {
        var s = new Shape().Rect(0.14f, 0.38f, 0.32f, 0.62f).Quad(0.32f, 0.38f, 0.56f, 0.16f, 0.56f, 0.84f, 0.32f, 0.62f);
        // The waves are arcs centred on the cone's mouth and opening to the right; without them
        // two slanted bars form a cross there.
        if (waves) s.Arc(0.56f, 0.5f, 0.14f, 0.2f, -50f, 50f, 8).Arc(0.56f, 0.5f, 0.27f, 0.33f, -55f, 55f, 10);
        else s.Quad(0.64f, 0.36f, 0.69f, 0.31f, 0.9f, 0.64f, 0.85f, 0.69f).Quad(0.85f, 0.31f, 0.9f, 0.36f, 0.69f, 0.69f, 0.64f, 0.64f);
        return s.Done();
    }

    private sealed class Shape
    {
        private readonly List<Vector2> _points = [];
        private readonly List<ushort> _indices = [];

        public Shape Triangle(float x0, float y0, float x1, float y1, float x2, float y2)
        {
            ushort i = Add(x0, y0);
            Add(x1, y1);
            Add(x2, y2);
            _indices.AddRange([i, (ushort)(i + 1), (ushort)(i + 2)]);
            return this;
        }

        public Shape Quad(float x0, float y0, float x1, float y1, float x2, float y2, float x3, float y3)
        {
            ushort i = Add(x0, y0);
            Add(x1, y1);
            Add(x2, y2);
            Add(x3, y3);
            // Split along the diagonal from corner 0 to corner 2, so callers must give the corners
            // in order around the outline.
            _indices.AddRange([i, (ushort)(i + 1), (ushort)(i + 2), (ushort)(i + 2), (ushort)(i + 3), i]);
            return this;
        }

        public Shape Rect(float x0, float y0, float x1, float y1) => Quad(x0, y0, x1, y0, x1, y1, x0, y1);

        /// <summary>A straight stroke of a thickness from one point to another.</summary>
        public Shape Stroke(float x0, float y0, float x1, float y1, float thickness)
        {
            // The ends must differ, since a zero vector normalises to NaN. The side vector is
            // perpendicular and half a thickness long, which centres the stroke on its line.
            var along = Vector2.Normalize(new Vector2(x1 - x0, y1 - y0));
            var side = new Vector2(-along.Y, along.X) * (thickness / 2f);
            return Quad(x0 + side.X, y0 + side.Y, x1 + side.X, y1 + side.Y, x1 - side.X, y1 - side.Y, x0 - side.X, y0 - side.Y);
        }

        public Shape Disc(float cx, float cy, float r, int segments)
        {
            ushort centre = Add(cx, cy);
            for (int k = 0; k < segments; k++)
            {
                float angle = k * MathF.Tau / segments;
                Add(cx + r * MathF.Cos(angle), cy + r * MathF.Sin(angle));
            }
            // A fan around the centre, closed by the remainder: with 20 segments, k = 19 joins rim
            // point 19 to rim point 0.
            for (int k = 0; k < segments; k++)
                _indices.AddRange([centre, (ushort)(centre + 1 + k), (ushort)(centre + 1 + (k + 1) % segments)]);
            return this;
        }

        /// <summary>A thick arc from one angle to another, in degrees clockwise from the right (y down).</summary>
        public Shape Arc(float cx, float cy, float inner, float outer, float fromDegrees, float toDegrees, int segments)
        {
            // Each segment is a separate Quad with four points of its own. For the Reset ring the
            // first runs from 40 to 40 + 280 / 18, about 55.6 degrees.
            for (int k = 0; k < segments; k++)
            {
                float a0 = (fromDegrees + (toDegrees - fromDegrees) * k / segments) * MathF.PI / 180f;
                float a1 = (fromDegrees + (toDegrees - fromDegrees) * (k + 1) / segments) * MathF.PI / 180f;
                Quad(cx + inner * MathF.Cos(a0), cy + inner * MathF.Sin(a0), cx + outer * MathF.Cos(a0), cy + outer * MathF.Sin(a0),
                    cx + outer * MathF.Cos(a1), cy + outer * MathF.Sin(a1), cx + inner * MathF.Cos(a1), cy + inner * MathF.Sin(a1));
            }
            return this;
        }

        public HudIconGeometry Done() => new([.. _points], [.. _indices]);

        private ushort Add(float x, float y)
        {
            _points.Add(new Vector2(x, y));
            // Indices are 16 bits wide, which limits a shape to 65536 points; the largest here,
            // the speaker with waves, has 80.
            return (ushort)(_points.Count - 1);
        }
    }
}
