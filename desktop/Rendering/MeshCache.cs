using Digsite.Engine;

namespace Digsite.Desktop.Rendering;

/// <summary>Moves mesh data to wherever it is drawn from (the GPU, or a recorder in tests).</summary>
public interface IMeshUploader<THandle>
{
    THandle Upload(Mesh mesh);

    /// <summary>Brings the uploaded copy up to date; may return a new handle when the old one cannot hold the mesh.</summary>
    THandle Update(THandle handle, Mesh mesh);

    void Free(THandle handle);
}

/// <summary>
/// Keeps one uploaded copy per mesh, shared by every renderer that draws it. A mesh is uploaded when first
/// drawn and brought up to date when its <see cref="Mesh.Version"/> moved on, at most once per frame however
/// many renderers draw it. <see cref="Sweep"/> frees the copy once every renderer that used it is destroyed.
/// </summary>
public sealed class MeshCache<THandle>
{
    private sealed class Entry
    {
        public THandle Handle = default!;
        public int Version;
        public long CheckedFrame = -1;
        public int Users;
    }

    private readonly IMeshUploader<THandle> uploader;
    private readonly Dictionary<Mesh, Entry> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MeshRenderer, Mesh> bindings = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> gone = new();

    public MeshCache(IMeshUploader<THandle> uploader) => this.uploader = uploader;

    public int MeshCount => meshes.Count;
    public int Uploads { get; private set; }
    public int Updates { get; private set; }

    /// <summary>The uploaded copy of <paramref name="mesh"/> for drawing <paramref name="renderer"/> in frame <paramref name="frame"/>.</summary>
    public THandle Acquire(MeshRenderer renderer, Mesh mesh, long frame)
    {
        if (!bindings.TryGetValue(renderer, out var bound) || !ReferenceEquals(bound, mesh))
        {
            if (bound is not null) Release(bound);
            bindings[renderer] = mesh;
            if (meshes.TryGetValue(mesh, out var existing)) existing.Users++;
            else
            {
                meshes[mesh] = new Entry { Handle = uploader.Upload(mesh), Version = mesh.Version, CheckedFrame = frame, Users = 1 };
                Uploads++;
            }
        }
        var e = meshes[mesh];
        if (e.CheckedFrame != frame)
        {
            e.CheckedFrame = frame;
            if (e.Version != mesh.Version)
            {
                e.Handle = uploader.Update(e.Handle, mesh);
                e.Version = mesh.Version;
                Updates++;
            }
        }
        return e.Handle;
    }

    /// <summary>Frees the copies that only destroyed renderers used.</summary>
    public void Sweep()
    {
        gone.Clear();
        foreach (var r in bindings.Keys) if (r.IsDestroyed) gone.Add(r);
        foreach (var r in gone)
        {
            var m = bindings[r];
            bindings.Remove(r);
            Release(m);
        }
    }

    /// <summary>Frees everything (a level restart, the window closing).</summary>
    public void Clear()
    {
        foreach (var e in meshes.Values) uploader.Free(e.Handle);
        meshes.Clear();
        bindings.Clear();
    }

    private void Release(Mesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var e)) return;
        if (--e.Users > 0) return;
        uploader.Free(e.Handle);
        meshes.Remove(mesh);
    }
}
