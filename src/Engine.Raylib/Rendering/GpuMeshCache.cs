/*
 * Keeps vertex and index buffers on the GPU in step with engine meshes. Get looks a mesh up in a
 * weak table, and when the stored version differs it releases the old parts and calls Upload,
 * which picks or computes normals, splits large meshes and has Build fill and send each part. The
 * table finds entries without keeping meshes alive, while the list beside it holds the same
 * entries strongly, so their GPU handles can still be freed after a mesh is collected. Sweep does
 * that freeing, and Dispose releases what is left.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Kavel.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;

namespace Kavel.Engine.Raylib.Rendering;

/// <summary>GPU copies of engine meshes, uploaded on first draw and again when a mesh's version moves.</summary>
/// <remarks>
/// Meshes over 65 535 vertices are split into parts (the GPU index format is 16-bit). Entries whose
/// engine mesh has been collected are released by <see cref="Sweep"/> on the main thread.
/// </remarks>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    public sealed class Entry
    {
        /// <summary>
        /// Starts at -1 so that a new entry differs from a mesh at version 0, for example, and the
        /// first Get uploads it.
        /// </summary>
        public int Version = -1;
        public RMesh[] Parts = [];
        public int Triangles;
    }

    private readonly ConditionalWeakTable<Mesh, Entry> table = new();
    private readonly List<(WeakReference<Mesh> Mesh, Entry Entry)> all = new();

    /// <summary>
    /// Includes entries whose mesh has been collected but not yet swept.
    /// </summary>
    public int Count => all.Count;

    /// <summary>The uploaded parts of <paramref name="mesh"/>, uploading first when needed.</summary>
    public Entry Get(Mesh mesh)
    {
        if (!table.TryGetValue(mesh, out var entry))
        {
            entry = new Entry();
            table.Add(mesh, entry);
            all.Add((new WeakReference<Mesh>(mesh), entry));
        }
        if (entry.Version != mesh.Version)
        {
            // Old parts go first, so a mesh that then fails to upload is drawn as nothing rather
            // than with outdated geometry.
            Release(entry);
            // Recorded before the upload, so a mesh that throws is not tried and logged again
            // until its version changes.
            entry.Version = mesh.Version;
            try
            {
                Upload(mesh, entry);
            }
            catch (InvalidOperationException e)
            {
                // A broken mesh is skipped (and reported once per change) rather than ending the game mid-frame.
                Log.Error($"GpuMeshCache :: not drawing mesh '{mesh.Name}': {e.Message}");
            }
        }
        return entry;
    }

    /// <summary>Frees GPU meshes whose engine mesh is gone.</summary>
    public void Sweep()
    {
        // Runs backwards because RemoveAt shifts the later items down, and those have been checked
        // already.
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (all[i].Mesh.TryGetTarget(out _))
                continue;
            Release(all[i].Entry);
            all.RemoveAt(i);
        }
    }

    private static void Release(Entry e)
    {
        foreach (var part in e.Parts)
            RL.UnloadMesh(part);
        // Emptying the array keeps a second Release from unloading the same buffers twice.
        e.Parts = [];
        e.Triangles = 0;
    }

    private static void Upload(Mesh mesh, Entry entry)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        if (v.Length == 0 || t.Length < 3)
            return;
        mesh.Validate();
        // Per-vertex arrays count only when they match the vertex count. Normals are otherwise
        // computed; texture coordinates become zero and colours are left out.
        var n = mesh.Normals.Length == v.Length ? mesh.Normals : SmoothNormals(v, t);
        var uv = mesh.Uv.Length == v.Length ? mesh.Uv : null;
        var col = mesh.Colors.Length == v.Length ? mesh.Colors : null;
        var parts = new List<RMesh>();
        if (v.Length <= ushort.MaxValue)
        {
            parts.Add(Build(v, n, uv, col, t, 0, t.Length, null));
        }
        else
        {
            // Split by runs of triangles, remapping to at most 65 535 vertices per part.
            var remap = new Dictionary<int, int>();
            int start = 0;
            for (int i = 0; i < t.Length; i += 3)
            {
                int added = 0;
                for (int k = 0; k < 3; k++)
                    if (!remap.ContainsKey(t[i + k]))
                        added++;
                // Flushes before adding a triangle that might not fit: 65 532 mapped vertices plus
                // 3 new ones gives 65 535 and stays, 65 533 plus 3 starts a new part. The highest
                // index in a part is therefore 65 534.
                if (remap.Count + added > ushort.MaxValue)
                {
                    parts.Add(Build(v, n, uv, col, t, start, i, remap));
                    remap.Clear();
                    start = i;
                }
                // The count is read before the insert, so new vertices get 0, 1, 2 and so on; a
                // vertex already mapped keeps its index.
                for (int k = 0; k < 3; k++)
                    remap.TryAdd(t[i + k], remap.Count);
            }
            parts.Add(Build(v, n, uv, col, t, start, t.Length, remap));
        }
        entry.Parts = parts.ToArray();
        entry.Triangles = t.Length / 3;
    }

    /// <summary>
    /// Builds one part from the index range from (inclusive) to to (exclusive). With a remap, only
    /// the vertices it lists are copied, to the slots it assigns; without one, vertices keep their
    /// positions. The arrays are native memory that UnloadMesh frees later.
    /// </summary>
    private static RMesh Build(Vector3[] v, Vector3[] n, Vector2[]? uv, Color32[]? col, int[] t, int from, int to, Dictionary<int, int>? remap)
    {
        int vertexCount = remap?.Count ?? v.Length;
        var m = new RMesh
        {
            VertexCount = vertexCount,
            TriangleCount = (to - from) / 3,
            Vertices = RL.New<float>((uint)(vertexCount * 3)),
            Normals = RL.New<float>((uint)(vertexCount * 3)),
            TexCoords = RL.New<float>((uint)(vertexCount * 2)),
            Indices = RL.New<ushort>((uint)(to - from)),
        };
        if (col is not null)
            m.Colors = RL.New<byte>((uint)(vertexCount * 4));
        void Put(int src, int dst)
        {
            m.Vertices[dst * 3] = v[src].X;
            m.Vertices[dst * 3 + 1] = v[src].Y;
            m.Vertices[dst * 3 + 2] = v[src].Z;
            m.Normals[dst * 3] = n[src].X;
            m.Normals[dst * 3 + 1] = n[src].Y;
            m.Normals[dst * 3 + 2] = n[src].Z;
            m.TexCoords[dst * 2] = uv is null ? 0 : uv[src].X;
            m.TexCoords[dst * 2 + 1] = uv is null ? 0 : uv[src].Y;
            if (col is not null)
            {
                m.Colors[dst * 4] = col[src].R;
                m.Colors[dst * 4 + 1] = col[src].G;
                m.Colors[dst * 4 + 2] = col[src].B;
                m.Colors[dst * 4 + 3] = col[src].A;
            }
        }
        if (remap is null)
        {
            for (int i = 0; i < v.Length; i++)
                Put(i, i);
            for (int i = from; i < to; i++)
                m.Indices[i - from] = (ushort)t[i];
        }
        else
        {
            foreach (var kv in remap)
                Put(kv.Key, kv.Value);
            for (int i = from; i < to; i++)
                m.Indices[i - from] = (ushort)remap[t[i]];
        }
        // Fills in the GPU buffer ids in m, so the struct must be returned after this call, not
        // before.
        RL.UploadMesh(ref m, false);
        return m;
    }

    private static Vector3[] SmoothNormals(Vector3[] v, int[] t)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            // The cross product's length is twice the triangle's area, so larger faces weigh more
            // in the sum. Corners (0,0,0), (1,0,0), (0,1,0) give (0,0,1).
            var f = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            n[t[i]] += f;
            n[t[i + 1]] += f;
            n[t[i + 2]] += f;
        }
        // Vertices that no triangle uses, or whose faces cancel out, have no direction to
        // normalise and get straight up instead.
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    public void Dispose()
    {
        foreach (var (_, e) in all)
            Release(e);
        all.Clear();
    }
}
