using System.Numerics;

namespace Zanbrook.Desktop.Rendering;

/// <summary>Geometry made by code, in the game's own (left-handed) local space: faces wind clockwise seen from outside there.</summary>
public sealed class MeshBuilder
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<ushort> Indices = new();

    public int VertexCount => Positions.Count;

    int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        Positions.Add(p); Normals.Add(n); Uvs.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>A triangle a, b, c that faces <paramref name="outward"/>; the winding is put right for the mirrored drawing.</summary>
    void Triangle(int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        // Counter-clockwise in the right-handed world after the z mirror means clockwise here.
        if (Vector3.Dot(n, outward) > 0) { Indices.Add((ushort)a); Indices.Add((ushort)c); Indices.Add((ushort)b); }
        else { Indices.Add((ushort)a); Indices.Add((ushort)b); Indices.Add((ushort)c); }
    }

    /// <summary>
    /// A box with half extents <paramref name="half"/> whose edges are rounded with <paramref name="radius"/>,
    /// <paramref name="band"/> rows per rounded edge. Normals are smooth; uv spans each face 0..1.
    /// </summary>
    public MeshBuilder RoundedBox(Vector3 half, float radius, int band = 3, Vector3 offset = default)
    {
        radius = MathF.Min(radius, MathF.Min(half.X, MathF.Min(half.Y, half.Z)) * 0.999f);
        var inner = half - new Vector3(radius);
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                // The face's own two axes.
                int ua = (axis + 1) % 3, va = (axis + 2) % 3;
                var su = Samples(Get(half, ua), radius, band);
                var sv = Samples(Get(half, va), radius, band);
                int start = VertexCount;
                for (int j = 0; j < sv.Length; j++)
                    for (int i = 0; i < su.Length; i++)
                    {
                        var q = Vector3.Zero;
                        Set(ref q, axis, sign * Get(half, axis));
                        Set(ref q, ua, su[i]);
                        Set(ref q, va, sv[j]);
                        var c = Vector3.Clamp(q, -inner, inner);
                        var dir = q - c;
                        var n = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.Zero;
                        if (n == Vector3.Zero) Set(ref n, axis, sign);
                        var p = c + n * radius;
                        var uv = new Vector2((su[i] / Get(half, ua) + 1f) * 0.5f, (sv[j] / Get(half, va) + 1f) * 0.5f);
                        Vertex(p + offset, n, uv);
                    }
                var outward = Vector3.Zero;
                Set(ref outward, axis, sign);
                int w = su.Length;
                for (int j = 0; j + 1 < sv.Length; j++)
                    for (int i = 0; i + 1 < w; i++)
                    {
                        int a = start + j * w + i, b = a + 1, c = a + w, d = c + 1;
                        Triangle(a, b, d, outward);
                        Triangle(a, d, c, outward);
                    }
            }
        return this;
    }

    /// <summary>Samples along one face axis: the rounded band at each end spaced by equal angles, the flat middle in one step.</summary>
    static float[] Samples(float half, float radius, int band)
    {
        var s = new float[2 * (band + 1)];
        float inner = half - radius;
        for (int k = 0; k <= band; k++)
        {
            float angle = (k / (float)band) * (MathF.PI / 4f);
            float t = radius <= 0 ? 0 : radius * MathF.Tan(angle);
            s[band - k] = -(inner + t);
            s[band + 1 + k] = inner + t;
        }
        return s;
    }

    /// <summary>A sphere of radius 0.5.</summary>
    public MeshBuilder Sphere(int rings = 10, int slices = 16)
    {
        int start = VertexCount;
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings, phi = v * MathF.PI;
            for (int s = 0; s <= slices; s++)
            {
                float u = s / (float)slices, theta = u * MathF.PI * 2f;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                Vertex(n * 0.5f, n, new Vector2(u, v));
            }
        }
        int w = slices + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < slices; s++)
            {
                int a = start + r * w + s, b = a + 1, c = a + w, d = c + 1;
                var mid = Vector3.Normalize(Positions[a] + Positions[b] + Positions[c] + Positions[d] + new Vector3(1e-6f));
                if (r != 0) Triangle(a, b, d, mid);
                if (r != rings - 1) Triangle(a, d, c, mid);
            }
        return this;
    }

    /// <summary>A flat 1×1 square in the x-z plane facing up, uv 0..1.</summary>
    public MeshBuilder Plane()
    {
        int a = Vertex(new(-0.5f, 0, -0.5f), Vector3.UnitY, new(0, 0));
        int b = Vertex(new(0.5f, 0, -0.5f), Vector3.UnitY, new(1, 0));
        int c = Vertex(new(0.5f, 0, 0.5f), Vector3.UnitY, new(1, 1));
        int d = Vertex(new(-0.5f, 0, 0.5f), Vector3.UnitY, new(0, 1));
        Triangle(a, b, c, Vector3.UnitY);
        Triangle(a, c, d, Vector3.UnitY);
        return this;
    }

    /// <summary>An upright quad in the x-y plane from (x0, y0) to (x1, y1) at depth z, facing -z (towards a viewer in front).</summary>
    public MeshBuilder Quad(float x0, float y0, float x1, float y1, float z = 0f)
    {
        int a = Vertex(new(x0, y0, z), -Vector3.UnitZ, new(0, 0));
        int b = Vertex(new(x1, y0, z), -Vector3.UnitZ, new(1, 0));
        int c = Vertex(new(x1, y1, z), -Vector3.UnitZ, new(1, 1));
        int d = Vertex(new(x0, y1, z), -Vector3.UnitZ, new(0, 1));
        Triangle(a, b, c, -Vector3.UnitZ);
        Triangle(a, c, d, -Vector3.UnitZ);
        return this;
    }

    /// <summary>
    /// The lines between <paramref name="cells"/>×<paramref name="cells"/> cells of a 1×1 square in the x-z plane, and a pip in
    /// each cell: thin quads, so that only the lines cost pixels. Line quads carry v = 2 and u across the line.
    /// </summary>
    public MeshBuilder GridLines(int cells = 5, float width = 0.014f, float pip = 0.05f)
    {
        float h = width * 0.5f;
        for (int i = 0; i <= cells; i++)
        {
            float t = -0.5f + i / (float)cells;
            FlatQuad(new Vector3(t - h, 0, -0.5f), new Vector3(t + h, 0, -0.5f), new Vector3(t + h, 0, 0.5f), new Vector3(t - h, 0, 0.5f), new Vector2(0, 2), new Vector2(1, 2), new Vector2(1, 2), new Vector2(0, 2));
            FlatQuad(new Vector3(-0.5f, 0, t - h), new Vector3(0.5f, 0, t - h), new Vector3(0.5f, 0, t + h), new Vector3(-0.5f, 0, t + h), new Vector2(0, 2), new Vector2(0, 2), new Vector2(1, 2), new Vector2(1, 2));
        }
        float r = pip * 0.5f;
        for (int x = 0; x < cells; x++)
            for (int z = 0; z < cells; z++)
            {
                float cx = -0.5f + (x + 0.5f) / cells, cz = -0.5f + (z + 0.5f) / cells;
                FlatQuad(new Vector3(cx - r, 0, cz - r), new Vector3(cx + r, 0, cz - r), new Vector3(cx + r, 0, cz + r), new Vector3(cx - r, 0, cz + r), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
            }
        return this;
    }

    void FlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        int ia = Vertex(a, Vector3.UnitY, ua), ib = Vertex(b, Vector3.UnitY, ub), ic = Vertex(c, Vector3.UnitY, uc), id = Vertex(d, Vector3.UnitY, ud);
        Triangle(ia, ib, ic, Vector3.UnitY);
        Triangle(ia, ic, id, Vector3.UnitY);
    }

    /// <summary>A raised plus sign, one unit across.</summary>
    public MeshBuilder Cross(float arm = 0.28f, float height = 0.14f)
    {
        RoundedBox(new Vector3(0.5f, height * 0.5f, arm * 0.5f), 0.05f, 2);
        RoundedBox(new Vector3(arm * 0.5f, height * 0.5f, 0.5f), 0.05f, 2);
        return this;
    }

    static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
    static void Set(ref Vector3 v, int i, float x) { if (i == 0) v.X = x; else if (i == 1) v.Y = x; else v.Z = x; }
}
