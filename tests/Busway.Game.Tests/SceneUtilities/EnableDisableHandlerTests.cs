/*
 * Checks that EnableDisableHandler raises its events when its object, a parent or the component
 * itself is switched, and that I_am_enables logs matching error lines. Listeners are attached
 * while the component is being added, so the first enabling is recorded too.
 */
using Busway.Game.SceneUtilities;
using Busway.Platform.Scene;
using Busway.Platform.Services;

namespace Busway.Game.Tests.SceneUtilities;

public sealed class EnableDisableHandlerTests : GameTest
{
    [Fact]
    public void Switching_the_object_or_a_parent_raises_the_scene_events_and_the_error_lines()
    {
        var parent = Host.CreateObject("Panel");
        var child = new SceneObject("Button", parent);
        var raised = new List<string>();
        child.AddComponent<EnableDisableHandler>(h =>
        {
            h.onEnableEvent.AddPersistentListener(() => raised.Add("enabled"));
            h.onDisableEvent.AddPersistentListener(() => raised.Add("disabled"));
        });
        child.AddComponent<I_am_enables>();

        parent.SetActive(false);
        parent.SetActive(true);
        child.SetActive(false);
        child.SetActive(false);

        // Adding the component gives the first "enabled", the parent's off and on the next two
        // entries, and the child's switch-off the last. Repeating SetActive(false) on an inactive
        // child adds nothing.
        Assert.Equal(["enabled", "disabled", "enabled", "disabled"], raised);
        var errors = Logged.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
        Assert.Equal(["i am enabled", "i am disabled", "i am enabled", "i am disabled"], errors);
    }

    [Fact]
    public void Switching_the_handler_itself_raises_its_events_too()
    {
        var raised = 0;
        var handler = Add<EnableDisableHandler>("Thing", h => h.onDisableEvent.AddListener(() => raised++));

        handler.Enabled = false;
        Assert.Equal(1, raised);
        handler.onDisableEvent.RemoveAllListeners();
        handler.Enabled = true;
        handler.Enabled = false;
        // With the listeners removed, the second disabling leaves the count at 1.
        Assert.Equal(1, raised);
    }
}
