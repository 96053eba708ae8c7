using System.Numerics;
using AvenueRunner.Platform.Rendering;

namespace AvenueRunner.RenderReference;

/// <summary>
/// A street corridor like the one the game shows: a road, two pavements and a row of buildings on each side
/// out to the far clip, their faces studded with window boxes until the mesh has the asked triangle count.
/// Built in the engine's left-handed frame, like every mesh the game draws.
/// </summary>
internal static class CorridorMesh
{
    private const float SegmentLength = 8f;
    private const float Far = 130f;
    private static readonly float[] Sides = { -1f, 1f };

    public static Mesh Build(int triangles)
    {
        var box = Meshes.Box(1f, 1f, 1f);
        var parts = new List<(Vector3 Center, Vector3 Size)>
        {
            (new Vector3(0f, -0.1f, 60f), new Vector3(9f, 0.2f, 150f)),
            (new Vector3(-5.5f, 0f, 60f), new Vector3(2f, 0.3f, 150f)),
            (new Vector3(5.5f, 0f, 60f), new Vector3(2f, 0.3f, 150f)),
        };
        var random = new Random(7);
        var facades = new List<(float X, float Z, float Height, float Side)>();
        for (float z = -10f; z < Far; z += SegmentLength)
            foreach (float side in Sides)
            {
                float height = 7f + (float)random.NextDouble() * 7f;
                parts.Add((new Vector3(side * 9.5f, height * 0.5f, z), new Vector3(6f, height, SegmentLength - 0.4f)));
                facades.Add((side * 6.5f, z, height, side));
            }
        // Window boxes on the street faces, row by row, until the budget is spent.
        int perBox = box.triangles.Length / 3;
        int windows = Math.Max(0, triangles / perBox - parts.Count);
        for (int i = 0; i < windows; i++)
        {
            var f = facades[i % facades.Count];
            int slot = i / facades.Count;
            float y = 1.5f + (slot / 3) * 1.6f % (f.Height - 2f);
            float z = f.Z - 2.4f + (slot % 3) * 2.4f;
            parts.Add((new Vector3(f.X - f.Side * 0.05f, y, z), new Vector3(0.1f, 1f, 1.2f)));
        }

        int nv = box.vertices.Length, nt = box.triangles.Length;
        var mesh = new Mesh("Corridor")
        {
            vertices = new Vector3[parts.Count * nv],
            normals = new Vector3[parts.Count * nv],
            uvs = new Vector2[parts.Count * nv],
            triangles = new int[parts.Count * nt],
        };
        for (int p = 0; p < parts.Count; p++)
        {
            var (center, size) = parts[p];
            for (int v = 0; v < nv; v++)
            {
                // Axis-aligned scaling keeps the box's axis-aligned normals.
                mesh.vertices[p * nv + v] = center + box.vertices[v] * size;
                mesh.normals[p * nv + v] = box.normals[v];
                mesh.uvs[p * nv + v] = box.uvs[v];
            }
            for (int t = 0; t < nt; t++) mesh.triangles[p * nt + t] = p * nv + box.triangles[t];
        }
        mesh.RecalculateBounds();
        return mesh;
    }
}
