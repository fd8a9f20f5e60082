/*
 * Checks that every operation named by a widget in the constructor's interface can be delivered to
 * some receiver. The test walks the whole object tree, asks BindingsOf for each component's
 * operation names and value types, and collects those that OperationBinding cannot place, so one
 * run reports every broken name.
 */
using Quorvix.Platform.Interface;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Editor;

public sealed class InterfaceBindingTests : IDisposable
{
    private readonly BuildingFixture _game = new();

    public void Dispose() => _game.Dispose();

    // Each widget's operation fields, with the value it hands to the operation.
    private static IEnumerable<(string Field, string Binding, Type? Value)> BindingsOf(Component widget) => widget switch
    {
        Button b => [("OnClick", b.OnClick, null), ("OnPress", b.OnPress, null), ("OnRelease", b.OnRelease, null)],
        Toggle t => [("OnValueChanged", t.OnValueChanged, typeof(bool))],
        Slider s => [("OnValueChanged", s.OnValueChanged, typeof(float))],
        InputField f => [("OnValueChanged", f.OnValueChanged, typeof(string)), ("OnEndEdit", f.OnEndEdit, typeof(string)), ("OnSubmit", f.OnSubmit, typeof(string))],
        UiAnimation a => [("OnFinished", a.OnFinished, null)],
        _ => [],
    };

    [Fact]
    public void Every_operation_the_interface_names_reaches_a_receiver()
    {
        _game.Host.Run(1);
        SceneObject root = _game.Cons.Owner;
        var missing = new List<string>();
        int bindings = 0;
        // Inactive objects are included because closed panels hold widgets too, and their broken
        // names would otherwise show up only when a player opens them.
        foreach (SceneObject o in root.SelfAndDescendants(includeInactive: true))
            foreach (Component widget in o.Components)
                foreach (var (field, binding, value) in BindingsOf(widget))
                {
                    // A blank name means the widget has no operation for that event, so it is
                    // neither counted nor reported.
                    if (string.IsNullOrWhiteSpace(binding)) continue;
                    bindings++;
                    if (!OperationBinding.HasReceiver(o, binding, value)) missing.Add($"{PathOf(o)}: {widget.GetType().Name}.{field} \"{binding}\"");
                }
        Assert.Empty(missing);
        // The walk must have met the layout's widgets, or it proves nothing.
        Assert.True(bindings > 50, $"only {bindings} bindings found under '{root.Name}'");
    }

    /// <summary>
    /// Climbs to the topmost object and joins the names downwards, so a failure message points to
    /// the exact widget.
    /// </summary>
    private static string PathOf(SceneObject o) => o.Parent is null ? o.Name : PathOf(o.Parent) + "/" + o.Name;
}
