/*
 * Builds boxes, planes, discs and round solids by adding computed vertices to the shared lists and
 * joining them into triangles. A shape typically notes vertexCount first, appends its vertices in
 * a fixed loop order, then finds each corner again by index arithmetic from that start, so the
 * loop order and the index formulas must change together. Normals come from the shape's formula
 * rather than from its triangles, and the winding is chosen to agree with them. AddBox is made of
 * AddFace calls, cylinders and cones close their ends with AddDisc, and spheres and capsules share
 * AddRow and StitchRows. Segment counts that are too small are raised to a usable minimum instead
 * of being rejected.
 */
using System.Numerics;

namespace Velmora.Engine;

public sealed partial class MeshBuilder
{
    /// <summary>
    /// One full turn in radians; step k of a ring stands at k / segments of it, so step 6 of 24 is
    /// a quarter turn.
    /// </summary>
    const float Tau = MathF.PI * 2f;

    /// <summary>A flat quad facing <paramref name="normal"/>, <paramref name="up"/> along its height; uv 0..1.</summary>
    public MeshBuilder AddFace(Vector3 center, Vector3 normal, Vector3 up, float width, float height)
    {
        // AddVertex stores the normal untouched while the matrix is the identity, so it has to be
        // unit length already.
        normal = normal.Normalized();
        // The viewer's right when looking at the front: left-handed, so up x forward with forward = -normal.
        var right = Vector3.Cross(up, -normal).Normalized() * (width * 0.5f);
        // Half extents, as the corners are reached from the centre. up must not be parallel to the
        // normal, or the cross product above has no direction; if it leans, the face is no longer
        // a rectangle.
        var u = up.Normalized() * (height * 0.5f);
        int bl = AddVertex(center - right - u, normal, new Vector2(0f, 0f));
        int tl = AddVertex(center - right + u, normal, new Vector2(0f, 1f));
        int tr = AddVertex(center + right + u, normal, new Vector2(1f, 1f));
        int br = AddVertex(center + right - u, normal, new Vector2(1f, 0f));
        AddQuad(bl, tl, tr, br);
        return this;
    }

    /// <summary>An axis-aligned box: six flat faces, 24 vertices, 12 triangles.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size)
    {
        // Each face has four vertices of its own, so a box corner exists three times, once per
        // normal, which keeps the edges hard.
        var h = size * 0.5f;
        AddFace(center + new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitY, size.X, size.Y);
        AddFace(center - new Vector3(0, 0, h.Z), -Vector3.UnitZ, Vector3.UnitY, size.X, size.Y);
        // Seen from the side, the face's width runs along Z, hence size.Z comes first.
        AddFace(center + new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, size.Z, size.Y);
        AddFace(center - new Vector3(h.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, size.Z, size.Y);
        // Y is the normal here, so it cannot also be the up direction; Z takes that role and gives
        // the face its height.
        AddFace(center + new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitZ, size.X, size.Z);
        AddFace(center - new Vector3(0, h.Y, 0), -Vector3.UnitY, Vector3.UnitZ, size.X, size.Z);
        return this;
    }

    /// <summary>A flat grid on the XZ plane facing +Y.</summary>
    public MeshBuilder AddPlane(Vector3 center, float width, float depth, int xSegments = 1, int zSegments = 1)
    {
        xSegments = Math.Max(1, xSegments);
        zSegments = Math.Max(1, zSegments);
        int first = vertexCount;
        for (int i = 0; i <= xSegments; i++)
        {
            float fx = i / (float)xSegments;
            for (int j = 0; j <= zSegments; j++)
            {
                float fz = j / (float)zSegments;
                AddVertex(center + new Vector3((fx - 0.5f) * width, 0f, (fz - 0.5f) * depth), Vector3.UnitY, new Vector2(fx, fz));
            }
        }
        // Vertices were added in columns of constant x, so + 1 steps along z and + row steps along
        // x. With 2 by 3 segments row is 4, and cell i = 1, j = 2 joins first + 6, 7, 11 and 10.
        int row = zSegments + 1;
        for (int i = 0; i < xSegments; i++)
            for (int j = 0; j < zSegments; j++)
            {
                int a = first + i * row + j;
                AddQuad(a, a + 1, a + row + 1, a + row);
            }
        return this;
    }

    /// <summary>A cylinder along Y centred on <paramref name="center"/>, with flat caps.</summary>
    public MeshBuilder AddCylinder(Vector3 center, float radius, float height, int segments = 24)
    {
        segments = Math.Max(3, segments);
        float hy = height * 0.5f;
        int side = vertexCount;
        // Runs to segments inclusive: the last pair repeats the first position with u = 1,
        // otherwise the final quad would run the texture backwards from nearly 1 to 0.
        for (int k = 0; k <= segments; k++)
        {
            float a = Tau * k / segments;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            float u = k / (float)segments;
            AddVertex(center + dir * radius + new Vector3(0, -hy, 0), dir, new Vector2(u, 0f));
            AddVertex(center + dir * radius + new Vector3(0, hy, 0), dir, new Vector2(u, 1f));
        }
        for (int k = 0; k < segments; k++)
        {
            // Vertices alternate bottom, top, so b0 and b0 + 1 are this step's pair and b0 + 2 and
            // b0 + 3 the next one's.
            int b0 = side + 2 * k;
            AddQuad(b0, b0 + 1, b0 + 3, b0 + 2);
        }
        // The caps add rim vertices of their own, since the side's normals point outwards and
        // theirs must point along Y.
        AddDisc(center + new Vector3(0, hy, 0), radius, segments, up: true);
        AddDisc(center - new Vector3(0, hy, 0), radius, segments, up: false);
        return this;
    }

    /// <summary>A cone with its base centred on <paramref name="baseCenter"/> and its tip <paramref name="height"/> above it.</summary>
    public MeshBuilder AddCone(Vector3 baseCenter, float radius, float height, int segments = 24)
    {
        segments = Math.Max(3, segments);
        int ring = vertexCount;
        for (int k = 0; k <= segments; k++)
        {
            float a = Tau * k / segments;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            // The normal is square to the slant line (radius out, height down): the products
            // height × radius cancel. For radius 3 and height 4 it is 0.8 outwards and 0.6 up.
            AddVertex(baseCenter + new Vector3(c * radius, 0f, s * radius), new Vector3(height * c, radius, height * s).Normalized(), new Vector2(k / (float)segments, 0f));
        }
        // One tip per segment so each keeps the normal of its own slice.
        for (int k = 0; k < segments; k++)
        {
            // Half a step further on, so the tip's normal and u lie midway between the slice's two
            // base vertices.
            float a = Tau * (k + 0.5f) / segments;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            int tip = AddVertex(baseCenter + new Vector3(0f, height, 0f), new Vector3(height * c, radius, height * s).Normalized(), new Vector2((k + 0.5f) / segments, 1f));
            AddTriangle(ring + k, tip, ring + k + 1);
        }
        AddDisc(baseCenter, radius, segments, up: false);
        return this;
    }

    /// <summary>A flat disc on the XZ plane facing up or down: a centre and a ring of <paramref name="segments"/>.</summary>
    public MeshBuilder AddDisc(Vector3 center, float radius, int segments, bool up)
    {
        segments = Math.Max(3, segments);
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        // The centre's index is kept; the rim follows it directly, so rim vertex k is c + 1 + k.
        int c = AddVertex(center, n, new Vector2(0.5f, 0.5f));
        for (int k = 0; k < segments; k++)
        {
            float a = Tau * k / segments;
            float x = MathF.Cos(a), z = MathF.Sin(a);
            AddVertex(center + new Vector3(x * radius, 0f, z * radius), n, new Vector2(0.5f + x * 0.5f, 0.5f + z * 0.5f));
        }
        for (int k = 0; k < segments; k++)
        {
            // The modulo closes the rim on its first vertex. No repeated seam vertex is needed
            // because uv is a flat projection, not a wrap.
            int a = c + 1 + k, b = c + 1 + (k + 1) % segments;
            if (up) AddTriangle(c, b, a);
            else AddTriangle(c, a, b);
        }
        return this;
    }

    /// <summary>A sphere of <paramref name="rings"/> bands from pole to pole and <paramref name="segments"/> around.</summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments);
        // StitchRows needs at least three rows, a pole at each end and one between, hence two
        // bands.
        rings = Math.Max(2, rings);
        int first = vertexCount;
        for (int j = 0; j <= rings; j++)
        {
            float phi = MathF.PI * j / rings;
            AddRow(center, radius, phi, 0f, segments, 1f - j / (float)rings);
        }
        StitchRows(first, rings + 1, segments);
        return this;
    }

    /// <summary>A capsule along Y of total <paramref name="height"/> (at least the diameter), with <paramref name="capRings"/> bands per half-sphere.</summary>
    public MeshBuilder AddCapsule(Vector3 center, float radius, float height, int segments = 24, int capRings = 8)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        // Half the length of the straight part; a height below the diameter gives 0 and so a plain
        // sphere.
        float half = MathF.Max(0f, height * 0.5f - radius);
        float total = 2f * (half + radius);
        int first = vertexCount;
        for (int j = 0; j <= capRings; j++)
        {
            float phi = MathF.PI * 0.5f * j / capRings;
            float y = half + radius * MathF.Cos(phi);
            // v follows height rather than angle, which keeps the texture even along the straight
            // part. Radius 1 and height 4 give half = 1, total = 4, and v = 0.75 and 0.25 at the
            // two equators. A zero total would divide by zero, so v is 0 then.
            AddRow(center, radius, phi, half, segments, total > 0f ? (y + half + radius) / total : 0f);
        }
        // Starts at capRings again, so the equator is written twice, at +half and -half; the band
        // between these two rows is the straight wall.
        for (int j = capRings; j <= 2 * capRings; j++)
        {
            float phi = MathF.PI * 0.5f * j / capRings;
            float y = -half + radius * MathF.Cos(phi);
            AddRow(center, radius, phi, -half, segments, total > 0f ? (y + half + radius) / total : 0f);
        }
        StitchRows(first, 2 * capRings + 2, segments);
        return this;
    }

    /// <summary>One ring of a sphere-like surface at polar angle <paramref name="phi"/>, shifted up by <paramref name="yOffset"/>.</summary>
    void AddRow(Vector3 center, float radius, float phi, float yOffset, int segments, float v)
    {
        float sp = MathF.Sin(phi), cp = MathF.Cos(phi);
        for (int k = 0; k <= segments; k++)
        {
            float a = Tau * k / segments;
            // A unit vector by construction, used both as the normal and, scaled by the radius, as
            // the offset from the centre.
            var n = new Vector3(sp * MathF.Cos(a), cp, sp * MathF.Sin(a));
            AddVertex(center + n * radius + new Vector3(0f, yOffset, 0f), n, new Vector2(k / (float)segments, v));
        }
    }

    /// <summary>Joins rows of (segments + 1) vertices from the top down; the first and last rows are poles.</summary>
    void StitchRows(int first, int rows, int segments)
    {
        int w = segments + 1;
        for (int j = 0; j < rows - 1; j++)
        {
            for (int k = 0; k < segments; k++)
            {
                // Rows lie w apart and run from the top down, so adding w moves to the vertex
                // below.
                int upper = first + j * w + k, lower = upper + w;
                // All vertices of a pole row share one position, so a quad there would hold a
                // triangle of no area; only the other half is added. A sphere of 24 segments and
                // 16 rings thus has 2 × 24 × 15 = 720 triangles.
                if (j == 0) AddTriangle(lower, upper, lower + 1);
                else if (j == rows - 2) AddTriangle(lower, upper, upper + 1);
                else AddQuad(lower, upper, upper + 1, lower + 1);
            }
        }
    }

    /// <summary>A ring around the Y axis through <paramref name="center"/>.</summary>
    public MeshBuilder AddTorus(Vector3 center, float majorRadius, float minorRadius, int majorSegments = 32, int minorSegments = 16)
    {
        majorSegments = Math.Max(3, majorSegments);
        minorSegments = Math.Max(3, minorSegments);
        int first = vertexCount;
        // Both loops include their end step, repeating the seam around the ring and around the
        // tube so u and v each reach 1.
        for (int i = 0; i <= majorSegments; i++)
        {
            float t = Tau * i / majorSegments;
            float ct = MathF.Cos(t), st = MathF.Sin(t);
            for (int j = 0; j <= minorSegments; j++)
            {
                float p = Tau * j / minorSegments;
                float cp = MathF.Cos(p), sp = MathF.Sin(p);
                var n = new Vector3(cp * ct, sp, cp * st);
                // The tube's circle moves the distance from the axis: with radii 3 and 1 it is 4
                // at p = 0 and 2 half a turn later. The centre's distance does not affect the
                // normal.
                var pos = new Vector3((majorRadius + minorRadius * cp) * ct, minorRadius * sp, (majorRadius + minorRadius * cp) * st);
                AddVertex(center + pos, n, new Vector2(i / (float)majorSegments, j / (float)minorSegments));
            }
        }
        int w = minorSegments + 1;
        for (int i = 0; i < majorSegments; i++)
            for (int j = 0; j < minorSegments; j++)
            {
                // + 1 steps around the tube and + w around the ring; this corner order makes the
                // fronts face out of the tube.
                int a = first + i * w + j;
                AddQuad(a, a + 1, a + w + 1, a + w);
            }
        return this;
    }
}
