/*
 * Checks when MeshCache uploads, updates and frees GPU copies of meshes, using a recorder in place
 * of the GPU. Renderers acquire a mesh with a frame number, and the cache decides from that and
 * from the mesh's changes whether to call the uploader. Copies are released by a swap of mesh, by
 * Sweep after renderers are destroyed, or by Clear.
 */
using System.Numerics;
using Digsite.Desktop.Rendering;
using Digsite.Engine;

namespace Digsite.Tests.Desktop;

/// <summary>
/// Handles are plain integers here, so a test can name the exact copy it expects to be freed.
/// </summary>
public class MeshCacheTests
{
    /// <summary>Stands in for the GPU: records what was uploaded, updated and freed.</summary>
    private sealed class Recorder : IMeshUploader<int>
    {
        public readonly List<string> Calls = new();
        public readonly HashSet<int> Live = new();
        /// <summary>
        /// Incremented before use, so the first upload gets handle 1, the one "free 1" refers to.
        /// </summary>
        private int next;
        public int Upload(Mesh mesh) { Calls.Add($"upload {mesh.Name}"); Live.Add(++next); return next; }
        public int Update(int handle, Mesh mesh) { Calls.Add($"update {mesh.Name}"); return handle; }
        /// <summary>
        /// Removing the handle from Live makes a second free of the same copy fail at once.
        /// </summary>
        public void Free(int handle) { Calls.Add($"free {handle}"); Assert.True(Live.Remove(handle), "freed twice"); }
    }

    /// <summary>
    /// Both renderers hold the same Mesh instance, so the cache has one mesh with two users.
    /// </summary>
    private static (Scene scene, MeshRenderer a, MeshRenderer b, Mesh mesh) TwoRenderersSharingAMesh()
    {
        var scene = new Scene();
        var mesh = new Mesh("block") { IsDynamic = true };
        mesh.Set([new(0, 0, 0), new(0, 0, 1), new(1, 0, 0)], [], [0, 1, 2]);
        var a = scene.CreateObject("A").AddComponent(new MeshRenderer { Mesh = mesh });
        var b = scene.CreateObject("B").AddComponent(new MeshRenderer { Mesh = mesh });
        return (scene, a, b, mesh);
    }

    [Fact]
    public void SharedMeshIsUploadedOnceAndUpdatedAtMostOncePerFrameOnlyWhenChanged()
    {
        var (_, a, b, mesh) = TwoRenderersSharingAMesh();
        var gpu = new Recorder();
        var cache = new MeshCache<int>(gpu);

        Assert.Equal(cache.Acquire(a, mesh, 1), cache.Acquire(b, mesh, 1));
        // A new frame number alone causes no update; the mesh has not changed.
        cache.Acquire(a, mesh, 2); cache.Acquire(b, mesh, 2);
        Assert.Equal(["upload block"], gpu.Calls);

        mesh.RecalculateNormals();
        mesh.RecalculateNormals(); // two changes in one frame
        // In frame 3 the first Acquire sends both changes as one update and the second finds it
        // done. Frame 4 adds nothing.
        cache.Acquire(a, mesh, 3); cache.Acquire(b, mesh, 3);
        cache.Acquire(a, mesh, 4); cache.Acquire(b, mesh, 4);
        Assert.Equal(["upload block", "update block"], gpu.Calls);
    }

    [Fact]
    public void CopyIsFreedOnlyAfterEveryRendererUsingItIsDestroyed()
    {
        var (scene, a, b, mesh) = TwoRenderersSharingAMesh();
        var gpu = new Recorder();
        var cache = new MeshCache<int>(gpu);
        cache.Acquire(a, mesh, 1); cache.Acquire(b, mesh, 1);

        scene.Destroy(a.SceneObject);
        // A frame runs between Destroy and Sweep, so the sweep meets the scene with the destroy
        // carried through.
        scene.Frame(1 / 60f);
        cache.Sweep();
        // The copy survives because B still uses it.
        Assert.Single(gpu.Live);

        scene.Destroy(b.SceneObject);
        scene.Frame(1 / 60f);
        cache.Sweep();
        Assert.Empty(gpu.Live);
        Assert.Equal(0, cache.MeshCount);
    }

    [Fact]
    public void SwappingARenderersMeshReleasesTheOldOne()
    {
        var (_, a, _, mesh) = TwoRenderersSharingAMesh();
        var gpu = new Recorder();
        var cache = new MeshCache<int>(gpu);
        cache.Acquire(a, mesh, 1);
        var other = new Mesh("other");
        other.Set([new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)], [], [0, 1, 2]);
        // No Sweep is needed: Acquire itself drops the old copy, which has no other user, before
        // uploading the new one.
        cache.Acquire(a, other, 2);
        Assert.Equal(["upload block", "free 1", "upload other"], gpu.Calls);

        // Clear frees the copy even though its renderer is still alive.
        cache.Clear();
        Assert.Empty(gpu.Live);
    }
}
