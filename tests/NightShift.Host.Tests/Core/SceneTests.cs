/*
 * Checks how a GameWorld changes scenes and copies objects. WithScenes registers two scenes whose
 * builders each create one object with a telling name, so looking up that name shows which scene
 * was built. The loading tests put scene 0 in place with LoadSceneNow, ask for another index and
 * then call Step to let the request take effect.
 */
using NightShift.Host;

namespace NightShift.Host.Tests.Core;

public class SceneTests
{
    static GameWorld WithScenes()
    {
        var w = new GameWorld();
        w.Scenes.Register(0, "Zero", (world, s) => world.CreateObject("In Zero"));
        w.Scenes.Register(1, "One", (world, s) => world.CreateObject("In One"));
        return w;
    }

    [Fact]
    public void Async_load_reports_progress_then_activates_and_is_done()
    {
        var w = WithScenes();
        w.Scenes.LoadSceneNow(0);
        var op = w.Scenes.LoadSceneAsync(1)!;
        Assert.False(op.IsDone);
        // The first step brings the load to 0.9 with the old scene still active; only the second
        // one switches over and removes the old scene's objects.
        w.Step(0.01f);
        Assert.Equal(0.9f, op.Progress);
        Assert.Equal("Zero", w.Scenes.ActiveScene.Name);
        w.Step(0.01f);
        Assert.True(op.IsDone);
        Assert.Equal(1, w.Scenes.ActiveScene.BuildIndex);
        Assert.NotNull(w.Find("In One"));
        Assert.Null(w.Find("In Zero"));
    }

    [Fact]
    public void A_refused_index_warns_and_changes_nothing()
    {
        var w = WithScenes();
        w.Scenes.LoadSceneNow(0);
        // Index 9 was never registered: the caller gets null and one warning, not an exception.
        Assert.Null(w.Scenes.LoadSceneAsync(9));
        w.Step(0.01f);
        w.Step(0.01f);
        Assert.Equal(0, w.Scenes.ActiveScene.BuildIndex);
        Assert.Single(w.Log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Kept_objects_survive_a_load()
    {
        var w = WithScenes();
        w.Scenes.LoadSceneNow(0);
        var keep = w.CreateObject("Keeper");
        w.KeepAcrossLoads(keep);
        w.Scenes.LoadScene(1);
        w.Step(0.01f);
        Assert.True(keep.IsAlive);
        Assert.NotNull(w.Find("Keeper"));
    }

    [Fact]
    public void Copy_remaps_references_inside_the_template()
    {
        var w = new GameWorld();
        var root = w.CreateObject("Root");
        var child = w.CreateObject("Child", root.Transform);
        var holder = root.AddComponent<Holder>(h => { h.Inside = child; h.Outside = root; h.Values = [1, 2]; });
        // Replaces the root assigned in the callback, because the test needs a target outside the
        // copied tree. That reference must stay as it is, while Inside is redirected to the copy's
        // own child.
        holder.Outside = w.CreateObject("Elsewhere");
        var copy = w.Instantiate(root);
        var ch = copy.GetComponent<Holder>()!;
        Assert.NotSame(child, ch.Inside);
        Assert.Equal("Child", ch.Inside!.Name);
        Assert.Same(copy.Transform, ch.Inside.Transform.Parent);
        Assert.Same(holder.Outside, ch.Outside);
        // The list is duplicated, so changing the copy's values leaves the template alone.
        Assert.NotSame(holder.Values, ch.Values);
        Assert.Equal([1, 2], ch.Values);
    }

    sealed class Holder : Behaviour
    {
        public SceneObject? Inside, Outside;
        public List<int> Values = new();
    }
}
