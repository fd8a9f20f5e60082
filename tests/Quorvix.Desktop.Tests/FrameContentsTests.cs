/*
 * Runs one FrameContents over a scene that changes between Gather calls and checks its mesh and
 * light lists after each call. The same instance is reused throughout, so entries left over from
 * an earlier gather would show up as extra items.
 */
using Quorvix.Desktop.Rendering;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Desktop.Tests;

/// <summary>The frame's gathered renderers and lights, kept between frames, follow the scene's changes.</summary>
public sealed class FrameContentsTests
{
    [Fact]
    public void What_is_gathered_follows_renderers_and_lights_coming_going_and_switching_off()
    {
        var scene = new Scene();
        var contents = new FrameContents();
        SceneObject group = scene.CreateObject("group");
        MeshRenderer first = scene.CreateObject("first", group).AddComponent<MeshRenderer>();
        contents.Gather(scene);
        Assert.Equal([first], contents.Meshes);

        MeshRenderer second = scene.CreateObject("second").AddComponent<MeshRenderer>();
        Light sun = scene.CreateObject("sun").AddComponent<Light>();
        contents.Gather(scene);
        Assert.Equal([first, second], contents.Meshes);
        Assert.Equal([sun], contents.Lights);

        // Two ways of leaving are covered at once: first sits under a deactivated parent, and the
        // sun's owner is destroyed, with a scene step before the next gather.
        group.SetActive(false);
        scene.Destroy(sun.Owner);
        scene.Step(0.02f);
        contents.Gather(scene);
        Assert.Equal([second], contents.Meshes);
        Assert.Empty(contents.Lights);

        // Assert.Equal compares sequences in order, so second must still follow first once both
        // share a parent.
        group.SetActive(true);
        second.Owner.SetParent(group);
        contents.Gather(scene);
        Assert.Equal([first, second], contents.Meshes);
    }
}
