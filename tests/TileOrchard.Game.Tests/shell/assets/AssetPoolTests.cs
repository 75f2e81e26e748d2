/*
 * Checks how the asset manager pools game objects. Instantiate takes a parked instance if there is
 * one and otherwise builds from the template; FreeSceneObject parks an instance under the
 * manager's root, and ReleaseAll destroys the parked ones. Setup prepares a host, a template and
 * an active scene, and its build counter tells a reused object from a new copy. Destruction and
 * scene loads are checked only after a frame has run. AssetManagerInstancesTests covers the static
 * access to the manager and therefore joins the static state collection.
 */
using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Assets;

namespace TileOrchard.Game.Tests;

public class AssetPoolTests
{
    /// <summary>
    /// Enables counts how often the object was switched on, which shows whether a reused instance
    /// was really off. Value is written only by a test, to see whether parking resets a component.
    /// </summary>
    private sealed class Counted : Component
    {
        public int Enables;
        public int Value;
        protected override void OnEnable() => Enables++;
    }

    /// <summary>
    /// Built is returned as a function because the count goes on rising after Setup returns; a
    /// plain number would stay at 0. The caller owns the host and has to dispose it.
    /// </summary>
    private static (HeadlessHost Host, AssetManager Manager, Func<int> Built) Setup()
    {
        var host = new HeadlessHost();
        int built = 0;
        host.Runtime.Templates.Register("Sparkle", go =>
        {
            built++;
            go.AddComponent<Counted>();
        });
        // An empty scene for the instances to live in. Loading it a second time is how a test
        // later destroys those that were not parked.
        host.Runtime.Scenes.Register("Level", _ => { });
        host.Runtime.Scenes.LoadScene("Level");
        host.Frame();
        return (host, AssetManager.Of(host.Runtime), () => built);
    }

    [Fact]
    public void A_freed_instance_is_parked_and_handed_out_again_before_any_new_copy()
    {
        var (host, manager, built) = Setup();
        // Here the underscore is a real variable and not a discard, so the host is disposed when
        // the test ends.
        using var _ = host;

        var a = manager.Instantiate("Sparkle")!;
        var b = manager.Instantiate("Sparkle")!;
        Assert.NotSame(a, b);
        Assert.Equal(2, built());
        Assert.Equal("Sparkle", a.Name);
        Assert.True(a.ActiveSelf);
        host.Frame();

        a.Transform.LocalPosition = new Vector3(3, 4, 0);
        a.GetComponent<Counted>()!.Value = 7;
        manager.FreeSceneObject(a);
        Assert.False(a.ActiveSelf);
        Assert.Same(manager.Root, a.Transform.Parent);
        Assert.Same(host.Runtime.Scenes.Persistent, manager.Root.GameObject.Scene);
        Assert.Equal("AssetManager", manager.Root.GameObject.Name);
        Assert.Single(manager.GetTemplate("Sparkle")!.caches);

        // Reused as it was parked: switched off under the root, until the caller places it.
        var again = manager.Instantiate("Sparkle")!;
        Assert.Same(a, again);
        Assert.Equal(2, built());
        Assert.False(again.ActiveSelf);
        Assert.Same(manager.Root, again.Transform.Parent);
        again.SetActive(true);
        // One switch-on came with the creation and one from the line above, so Instantiate itself
        // added none. Value is still 7: a reused instance keeps its component state, and whoever
        // takes it has to reset it.
        Assert.Equal(2, again.GetComponent<Counted>()!.Enables);
        Assert.Equal(7, again.GetComponent<Counted>()!.Value);

        // Last freed, first out.
        manager.FreeSceneObject(b);
        manager.FreeSceneObject(again);
        Assert.Same(again, manager.Instantiate("Sparkle"));
        Assert.Same(b, manager.Instantiate("Sparkle"));
        Assert.Equal(2, built());
    }

    [Fact]
    public void Objects_no_pool_made_and_second_frees_are_ignored()
    {
        var (host, manager, _) = Setup();
        using var __ = host;
        var stranger = host.Runtime.CreateObject("Stranger");
        manager.FreeSceneObject(stranger);
        Assert.True(stranger.ActiveSelf);
        Assert.Null(stranger.Transform.Parent);

        var a = manager.Instantiate("Sparkle")!;
        manager.FreeSceneObject(a);
        // If the second free parked the object again, the pool could hand the same instance to two
        // callers.
        manager.FreeSceneObject(a);
        Assert.Single(manager.GetTemplate("Sparkle")!.caches);

        Assert.Null(manager.Instantiate("NoSuchTemplate"));
        Assert.Null(manager.GetTemplate("NoSuchTemplate"));
        Assert.Contains(host.LogLines, l => l.Contains("NoSuchTemplate"));
    }

    [Fact]
    public void Release_all_destroys_parked_instances_and_keeps_a_pool_with_one_out()
    {
        var (host, manager, built) = Setup();
        using var _ = host;
        var a = manager.Instantiate("Sparkle")!;
        var b = manager.Instantiate("Sparkle")!;
        manager.FreeSceneObject(a);

        // At this point a is parked and b is out. Only a may be destroyed; the pool stays, with b
        // in ref_set, so that b can still be given back.
        manager.ReleaseAll();
        host.Frame();
        Assert.True(a.IsDestroyed);
        Assert.False(b.IsDestroyed);
        var pool = manager.GetTemplate("Sparkle");
        Assert.NotNull(pool);
        Assert.Empty(pool.caches);
        Assert.Single(pool.ref_set);

        // With b parked nothing is out any more, so this release destroys b and removes the pool
        // as well.
        manager.FreeSceneObject(b);
        manager.ReleaseAll();
        host.Frame();
        Assert.True(b.IsDestroyed);
        Assert.Null(manager.GetTemplate("Sparkle"));
        manager.Instantiate("Sparkle");
        // Two copies from the start and one now make 3: the destroyed instances were not handed
        // out again.
        Assert.Equal(3, built());
    }

    [Fact]
    public void Parked_instances_survive_a_scene_load_and_those_left_out_go_with_their_scene()
    {
        var (host, manager, _) = Setup();
        using var __ = host;
        var parked = manager.Instantiate("Sparkle")!;
        var left = manager.Instantiate("Sparkle")!;
        manager.FreeSceneObject(parked);

        // The parked instance sits under the root in the persistent scene, while the other belongs
        // to the level and is destroyed when the level is replaced.
        host.Runtime.Scenes.LoadScene("Level");
        host.Frame();
        Assert.False(parked.IsDestroyed);
        Assert.True(left.IsDestroyed);

        // The lost one no longer holds the pool: releasing empties it and forgets it.
        manager.ReleaseAll();
        host.Frame();
        Assert.Null(manager.GetTemplate("Sparkle"));
        Assert.Empty(manager.lookup);
    }

    [Fact]
    public void A_pool_of_a_builder_names_its_instances_and_reuses_them()
    {
        using var host = new HeadlessHost();
        var manager = AssetManager.Of(host.Runtime);
        int built = 0;
        // No template is registered here; the pool's own builder makes the object. The second
        // Instantiate takes the parked one, so the builder runs once.
        manager.AddPool("Coin", go => { built++; go.AddComponent<Counted>(); });
        var a = manager.Instantiate("Coin")!;
        Assert.Equal("Coin", a.Name);
        Assert.NotNull(a.GetComponent<Counted>());
        manager.FreeSceneObject(a);
        Assert.Same(a, manager.Instantiate("Coin"));
        Assert.Equal(1, built);
    }
}

[Collection(StaticGameState.Name)]
public class AssetManagerInstancesTests
{
    [Fact]
    public void Instances_is_the_manager_of_the_bound_runtime_made_once()
    {
        using var host = new HeadlessHost();
        AssetManager.Bind(host.Runtime);
        var one = AssetManager.Instances;
        Assert.Same(one, AssetManager.Instances);
        Assert.Same(one, AssetManager.Of(host.Runtime));
        // Two reads of Instances and one call of Of must have made a single root object between
        // them.
        Assert.Single(host.Runtime.Scenes.Persistent.Roots, g => g.Name == "AssetManager");

        using var other = new HeadlessHost();
        // Binding another runtime makes the static property answer with that runtime's own
        // manager, even while the first host is still alive.
        AssetManager.Bind(other.Runtime);
        Assert.NotSame(one, AssetManager.Instances);
        Assert.Same(other.Runtime, AssetManager.Instances.Runtime);
    }
}
