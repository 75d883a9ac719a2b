using System;
using System.Collections.Generic;

namespace Brickhold.Engine;

/// <summary>
/// Geometry the GPU library does not generate itself, built on the CPU as flat arrays
/// (x, y, z per vertex). Triangles wind counter-clockwise seen from outside, as the library's
/// own primitives do.
/// </summary>
public static class MeshBuilder
{
    /// <summary>
    /// A capsule 1 wide along X and Z and <paramref name="height"/> high along Y (at least 1),
    /// centred on the origin: two half-spheres of radius 0.5 joined by a straight section.
    /// </summary>
    public static void Capsule(float height, int slices, int ringsPerCap, out float[] positions, out float[] normals, out ushort[] indices)
    {
        if (height < 1f) height = 1f;
        if (slices < 3) slices = 3;
        if (ringsPerCap < 1) ringsPerCap = 1;
        const float radius = 0.5f;
        float half = height / 2f - radius;
        // Profile from the bottom pole to the top pole; the two equators are separate rows so the
        // straight section gets its own quads.
        int rows = 2 * (ringsPerCap + 1);
        int cols = slices + 1;
        int vertexCount = rows * cols;
        if (vertexCount > ushort.MaxValue) throw new ArgumentException("capsule too finely divided for 16-bit indices");
        positions = new float[vertexCount * 3];
        normals = new float[vertexCount * 3];
        int v = 0;
        for (int row = 0; row < rows; row++)
        {
            bool top = row > ringsPerCap;
            int k = top ? row - (ringsPerCap + 1) : row;
            // Latitude from −90° (bottom pole) up to 0° (equator) for the bottom cap, 0° to 90° for the top.
            float lat = top ? k * (MathF.PI / 2f) / ringsPerCap : -MathF.PI / 2f + k * (MathF.PI / 2f) / ringsPerCap;
            float ny = MathF.Sin(lat), rho = MathF.Cos(lat);
            float cy = top ? half : -half;
            for (int j = 0; j < cols; j++)
            {
                float theta = j * (2f * MathF.PI) / slices;
                float nx = rho * MathF.Cos(theta), nz = rho * MathF.Sin(theta);
                positions[v * 3] = nx * radius;
                positions[v * 3 + 1] = cy + ny * radius;
                positions[v * 3 + 2] = nz * radius;
                normals[v * 3] = nx;
                normals[v * 3 + 1] = ny;
                normals[v * 3 + 2] = nz;
                v++;
            }
        }
        indices = new ushort[(rows - 1) * slices * 6];
        int i = 0;
        for (int row = 0; row < rows - 1; row++)
        {
            for (int j = 0; j < slices; j++)
            {
                int a = row * cols + j, b = (row + 1) * cols + j;
                // Up the profile then round the axis: counter-clockwise seen from outside.
                indices[i++] = (ushort)a; indices[i++] = (ushort)b; indices[i++] = (ushort)(a + 1);
                indices[i++] = (ushort)b; indices[i++] = (ushort)(b + 1); indices[i++] = (ushort)(a + 1);
            }
        }
    }

    /// <summary>
    /// A sphere of diameter 1 centred on the origin, indexed: neighbouring triangles share their
    /// vertices, so each is shaded once per draw instead of once per triangle corner.
    /// </summary>
    public static void Sphere(int slices, int rings, out float[] positions, out float[] normals, out ushort[] indices)
    {
        if (slices < 3) slices = 3;
        if (rings < 2) rings = 2;
        int rows = rings + 1, cols = slices + 1;
        positions = new float[rows * cols * 3];
        normals = new float[rows * cols * 3];
        int v = 0;
        for (int row = 0; row < rows; row++)
        {
            float lat = -MathF.PI / 2f + row * MathF.PI / rings;
            float ny = MathF.Sin(lat), rho = MathF.Cos(lat);
            for (int j = 0; j < cols; j++)
            {
                float theta = j * (2f * MathF.PI) / slices;
                float nx = rho * MathF.Cos(theta), nz = rho * MathF.Sin(theta);
                positions[v * 3] = nx * 0.5f; positions[v * 3 + 1] = ny * 0.5f; positions[v * 3 + 2] = nz * 0.5f;
                normals[v * 3] = nx; normals[v * 3 + 1] = ny; normals[v * 3 + 2] = nz;
                v++;
            }
        }
        // The pole rows collapse to points: one triangle per slice there instead of a quad.
        var ind = new List<ushort>(rings * slices * 6);
        for (int row = 0; row < rings; row++)
        {
            for (int j = 0; j < slices; j++)
            {
                int a = row * cols + j, b = (row + 1) * cols + j;
                if (row > 0) { ind.Add((ushort)a); ind.Add((ushort)b); ind.Add((ushort)(a + 1)); }
                if (row < rings - 1) { ind.Add((ushort)b); ind.Add((ushort)(b + 1)); ind.Add((ushort)(a + 1)); }
            }
        }
        indices = ind.ToArray();
    }

    /// <summary>A cylinder 1 wide and 1 high along Y, centred on the origin, with flat caps.</summary>
    public static void Cylinder(int slices, out float[] positions, out float[] normals, out ushort[] indices)
        => Lathe(slices, 0.5f, out positions, out normals, out indices);

    /// <summary>A cone 1 wide at its base (y = −0.5) with its tip at y = 0.5, with a flat base.</summary>
    public static void Cone(int slices, out float[] positions, out float[] normals, out ushort[] indices)
        => Lathe(slices, 0f, out positions, out normals, out indices);

    // A straight side from radius 0.5 at the bottom to topRadius at the top, plus flat caps
    // (none on top when it closes to a point). Sides and caps have their own vertices so the
    // edges stay sharp.
    static void Lathe(int slices, float topRadius, out float[] positions, out float[] normals, out ushort[] indices)
    {
        if (slices < 3) slices = 3;
        const float r0 = 0.5f;
        bool topCap = topRadius > 0f;
        int cols = slices + 1;
        int vertexCount = cols * 2 + (cols + 1) * (topCap ? 2 : 1);
        var pos = new float[vertexCount * 3];
        var nrm = new float[vertexCount * 3];
        var ind = new List<ushort>(slices * 12);
        int v = 0;
        void Put(float x, float y, float z, float nx, float ny, float nz)
        {
            pos[v * 3] = x; pos[v * 3 + 1] = y; pos[v * 3 + 2] = z;
            float l = MathF.Sqrt(nx * nx + ny * ny + nz * nz);
            nrm[v * 3] = nx / l; nrm[v * 3 + 1] = ny / l; nrm[v * 3 + 2] = nz / l;
            v++;
        }
        // Side normal for a slope of (r0 − topRadius) over a height of 1.
        float slope = r0 - topRadius;
        int side = v;
        for (int j = 0; j < cols; j++)
        {
            float t = j * 2f * MathF.PI / slices, c = MathF.Cos(t), sn = MathF.Sin(t);
            Put(c * r0, -0.5f, sn * r0, c, slope, sn);
            // At a tip the normal is taken half a slice on, so each facet shades evenly.
            float tt = topCap ? t : t + MathF.PI / slices;
            Put(c * topRadius, 0.5f, sn * topRadius, MathF.Cos(tt), slope, MathF.Sin(tt));
        }
        for (int j = 0; j < slices; j++)
        {
            int b = side + j * 2, tp = b + 1, b1 = b + 2, t1 = b + 3;
            // Up the side then round the axis: counter-clockwise seen from outside.
            ind.Add((ushort)b); ind.Add((ushort)tp); ind.Add((ushort)b1);
            if (topCap) { ind.Add((ushort)tp); ind.Add((ushort)t1); ind.Add((ushort)b1); }
        }
        Cap(-0.5f, r0, false);
        if (topCap) Cap(0.5f, topRadius, true);
        positions = pos;
        normals = nrm;
        indices = ind.ToArray();

        void Cap(float y, float radius, bool up)
        {
            int centre = v;
            Put(0, y, 0, 0, up ? 1 : -1, 0);
            for (int j = 0; j < cols; j++)
            {
                float t = j * 2f * MathF.PI / slices;
                Put(MathF.Cos(t) * radius, y, MathF.Sin(t) * radius, 0, up ? 1 : -1, 0);
            }
            for (int j = 0; j < slices; j++)
            {
                int a = centre + 1 + j;
                if (up) { ind.Add((ushort)centre); ind.Add((ushort)(a + 1)); ind.Add((ushort)a); }
                else { ind.Add((ushort)centre); ind.Add((ushort)a); ind.Add((ushort)(a + 1)); }
            }
        }
    }

    /// <summary>
    /// A disc of radius 0.5 in the XZ plane facing up, as a fan round its centre. Texture
    /// coordinate u is 0 at the centre and 1 on the rim (v is 0); the centre is raised by
    /// <paramref name="dome"/>, so where two discs overlap in one plane the nearer centre wins the
    /// depth test over the other's rim.
    /// </summary>
    public static void Disc(int sides, float dome, out float[] positions, out float[] normals, out float[] texcoords, out ushort[] indices)
    {
        if (sides < 3) sides = 3;
        int n = sides + 1;
        positions = new float[n * 3];
        normals = new float[n * 3];
        texcoords = new float[n * 2];
        indices = new ushort[sides * 3];
        positions[1] = dome;
        for (int i = 0; i < n; i++) normals[i * 3 + 1] = 1f;
        for (int j = 0; j < sides; j++)
        {
            float t = j * 2f * MathF.PI / sides;
            int v = j + 1;
            positions[v * 3] = 0.5f * MathF.Cos(t);
            positions[v * 3 + 2] = 0.5f * MathF.Sin(t);
            texcoords[v * 2] = 1f;
        }
        for (int j = 0; j < sides; j++)
        {
            indices[j * 3] = 0;
            indices[j * 3 + 1] = (ushort)(j + 1 == sides ? 1 : j + 2);
            indices[j * 3 + 2] = (ushort)(j + 1);
        }
    }
}
