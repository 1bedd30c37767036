/*
 * Checks the shared helpers for cloning, finding and removing objects, and with them data asset
 * loading, the object pool, the endless tile runner and the save data chunks. Each test that needs
 * the engine starts its own headless host first, because objects, templates and recorded errors
 * belong to that world. Templates registered under a path stand in for resources on disk. Frames
 * pass when the host is stepped, which the pool, the runner and delayed removal depend on.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Game.Tests.Core;

public sealed class ObjectHelperTests
{
    sealed class Marker : Behaviour
    {
        public int value;
    }

    [Fact]
    public void Clone_takes_the_template_name_unless_asked_to_keep_the_engine_name()
    {
        using var host = new HeadlessHost();
        var bike = new GameObject("Bike");
        // The value sits on the template's component, so finding 3 on a clone shows that component
        // state is copied along with the object.
        bike.AddComponent<Marker>().value = 3;

        Assert.Equal("Bike", ObjectHelper.Clone(bike).name);
        Assert.Equal("Bike(Clone)", ObjectHelper.Clone(bike, true).name);
        var marker = ObjectHelper.Clone<Marker>(bike)!;
        Assert.Equal(3, marker.value);
        Assert.Equal("Bike", marker.gameObject.name);
        Assert.Equal("Bike", ObjectHelper.Clone(bike.GetComponent<Marker>()!).gameObject.name);
    }

    [Fact]
    public void CloneResource_of_a_path_that_loads_nothing_returns_null_and_creates_nothing()
    {
        using var host = new HeadlessHost();
        Templates.Register("Test/Helper/Marker", () => new GameObject("Marked", typeof(Marker)));
        // Counted after the template is registered and before the failing loads, so a stray object
        // left by either load would raise the number.
        int roots = SceneManager.GetActiveScene().rootCount;

        Assert.Null(ObjectHelper.CloneResource("Test/Helper/Nothing"));
        Assert.Null(ObjectHelper.CloneResource<Marker>("Test/Helper/Nothing"));
        Assert.Equal(roots, SceneManager.GetActiveScene().rootCount);

        var clone = ObjectHelper.CloneResource<Marker>("Test/Helper/Marker")!;
        Assert.Equal("Marked", clone.gameObject.name);
        Assert.Equal(SceneManager.GetActiveScene().name, clone.gameObject.scene.name);
    }

    [Fact]
    public void Find_remove_and_keep()
    {
        using var host = new HeadlessHost();
        var plain = new GameObject("Plain");
        var marked = new GameObject("Marked", typeof(Marker));

        Assert.Null(ObjectHelper.FindObject("Missing"));
        Assert.Null(ObjectHelper.FindObjectComponent<Marker>("Missing"));
        // Plain exists but has no Marker: a missing component gives null just as a missing object
        // does.
        Assert.Null(ObjectHelper.FindObjectComponent<Marker>("Plain"));
        Assert.Same(marked.GetComponent<Marker>(), ObjectHelper.FindObjectComponent<Marker>("Marked"));

        ObjectHelper.KeepAcrossScenes(marked);
        Assert.Equal("DontDestroyOnLoad", marked.scene.name);

        ObjectHelper.Remove(plain);
        // Remove is delayed: the object still counts as alive until the frame is stepped.
        // RemoveImmediate below needs no step. The engine's own comparison with null is used,
        // since the C# reference itself stays set.
        Assert.True(plain != null);
        host.Step();
        Assert.True(plain == null);

        ObjectHelper.RemoveImmediate(marked);
        Assert.True(marked == null);
    }

    sealed class OtherAsset : EasyDataAsset<OtherAsset>
    {
        public int number = 1;
    }

    [Fact]
    public void LoadAsset_returns_null_for_a_missing_path_or_something_that_is_not_a_data_asset()
    {
        using var host = new HeadlessHost();
        // This path does load something, but a game object and not a data asset, which must give
        // null and not a failed cast.
        Templates.Register("Test/Helper/NotAnAsset", () => new GameObject("NotAnAsset"));

        Assert.Null(OtherAsset.LoadAsset("Test/Helper/Missing"));
        Assert.Null(OtherAsset.LoadAsset("Test/Helper/NotAnAsset"));
        var data = GameData.LoadAsset(GameData.ASSET_PATH);
        Assert.NotNull(data);
        Assert.Same(data, GameData.instance);
    }

    [Fact]
    public void Pool_hands_out_copies_in_strict_rotation()
    {
        using var host = new HeadlessHost();
        var pools = new GameObject("Pools").AddComponent<PoolManager>();
        Assert.Same(pools, PoolManager.Instance);
        var tile = new GameObject("Tile");

        pools.CreatePool(tile, 2);
        // A second call for a template that already has a pool changes nothing: the queue stays at
        // 2 and does not grow to 5 or 7.
        pools.CreatePool(tile, 5);
        var queue = pools.pools[tile.GetInstanceID()];
        Assert.Equal(2, queue.Count);
        Assert.All(queue, c => Assert.False(c.activeSelf));

        var a = pools.Reuse(tile.GetInstanceID())!;
        var b = pools.Reuse(tile.GetInstanceID(), new Vector3(1, 2, 3), Quaternion.Identity)!;
        // With two copies the third request gets the first one again, although it is still active.
        // Callers must expect a copy in use to be taken back when the pool is too small.
        var c = pools.Reuse(tile.GetInstanceID())!;

        Assert.NotSame(a, b);
        Assert.Same(a, c);
        Assert.True(a.activeSelf && b.activeSelf);
        Assert.Equal(new Vector3(1, 2, 3), b.transform.position);
        Assert.Equal("Tile", a.name);

        // An id without a pool gives null and logs an error instead of throwing.
        Assert.Null(pools.Reuse(12345678));
        Assert.Contains(host.Errors, e => e.Contains("no pool", StringComparison.Ordinal));
    }

    [Fact]
    public void Pool_switches_off_copies_left_behind_the_main_camera()
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("Camera") { tag = "MainCamera" };
        camera.transform.position = new Vector3(0, 0, 100);
        var pools = new GameObject("Pools").AddComponent<PoolManager>();
        var tile = new GameObject("Tile");
        pools.CreatePool(tile, 2);
        // The camera is at z 100, so this copy is 30 behind it and the next one 20. The limit lies
        // between the two.
        var far = pools.Reuse(tile.GetInstanceID(), new Vector3(0, 0, 70), Quaternion.Identity)!;
        var near = pools.Reuse(tile.GetInstanceID(), new Vector3(0, 0, 80), Quaternion.Identity)!;

        host.RunFrames(2);

        Assert.False(far.activeSelf);
        Assert.True(near.activeSelf);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Move_never_lays_the_same_tile_template_twice_in_a_row(int templates)
    {
        using var host = new HeadlessHost();
        // A fixed seed makes the tile order repeatable, so a failure can be reproduced.
        Velmora.Engine.Random.InitState(1234);
        var runner = new GameObject("Runner").AddComponent<Move>();
        for (int i = 0; i < templates; i++) runner.Tiles.Add(new GameObject("Tile" + i));
        // 50 a frame: one new tile every frame.
        runner.speed = 3000f;

        var laid = new List<int>();
        float z = runner.nextTileZ;
        for (int frame = 0; frame < 60; frame++)
        {
            host.Step();
            // A moved nextTileZ is the sign that a tile was laid in this frame, and lastTileId
            // then tells which template it was.
            if (runner.nextTileZ != z)
            {
                laid.Add(runner.lastTileId);
                z = runner.nextTileZ;
            }
        }

        // Guards the loop below, which would pass without checking anything if few or no tiles had
        // been laid.
        Assert.True(laid.Count > 40);
        for (int i = 1; i < laid.Count; i++) Assert.NotEqual(laid[i - 1], laid[i]);
        Assert.Equal(templates, laid.Distinct().Count());
    }

    [Fact]
    public void Move_with_a_single_tile_template_repeats_it_instead_of_hanging()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("Runner").AddComponent<Move>();
        runner.Tiles.Add(new GameObject("Only"));
        runner.speed = 3000f;

        host.RunFrames(5);

        // At 50 a frame five frames must reach 250. Drawing again until the tile differs from the
        // last would not end with one template, so that case has to allow a repeat.
        Assert.True(runner.nextTileZ >= 5 * 50f);
    }

    [Fact]
    public void Byte_chunks_skip_empty_arrays_and_keep_offsets()
    {
        var chunks = new SaveDataByteChunks();
        chunks.Add(new byte[] { 1, 2, 3 });
        chunks.Add(Array.Empty<byte>());
        chunks.Add(new byte[] { 4, 5 });

        // The empty array leaves no entry, so the third one becomes chunk 1. Its offset is the 3
        // bytes before it, and the total is 3 + 0 + 2 = 5.
        Assert.Equal(2, chunks.chunks.Count);
        Assert.Equal(0, chunks.chunks[0].offset);
        Assert.Equal(3, chunks.chunks[1].offset);
        Assert.Equal(2, chunks.chunks[1].length);
        Assert.Equal(5, chunks.length);
    }
}
