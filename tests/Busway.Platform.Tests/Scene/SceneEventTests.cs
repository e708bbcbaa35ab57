/*
 * Checks that a scene event keeps persistent listeners apart from those added in code, and that
 * each call runs the listeners present when it began.
 */
using Busway.Platform.Scene;

namespace Busway.Platform.Tests.Scene;

public class SceneEventTests
{
    [Fact]
    public void RemoveAllListeners_keeps_the_listeners_the_scene_wired()
    {
        var calls = new List<string>();
        var click = new SceneEvent();
        click.AddPersistentListener(() => calls.Add("scene"));
        click.AddListener(() => calls.Add("code"));

        click.RemoveAllListeners();
        click.AddListener(() => calls.Add("replacement"));
        click.Invoke();

        Assert.Equal(["scene", "replacement"], calls);
    }

    [Fact]
    public void A_listener_that_changes_the_list_affects_the_next_call_only()
    {
        var changed = new SceneEvent<float>();
        var seen = new List<float>();
        changed.AddListener(v =>
        {
            seen.Add(v);
            // The new listener waits for the next call: 1 alone, then 2 and -2. Run at once, it
            // would give 1, -1 first.
            changed.AddListener(w => seen.Add(-w));
        });

        changed.Invoke(1);
        changed.Invoke(2);

        Assert.Equal([1f, 2f, -2f], seen);
    }
}
