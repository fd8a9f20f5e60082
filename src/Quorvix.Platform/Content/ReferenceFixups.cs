/*
 * Holds back the references met while TemplateReader builds a tree, because the object named may
 * not have been read yet. Add stores each with the callback that sets its field; Resolve finds the
 * object or component and runs the callbacks in the order they were added. A target that is
 * missing or of the wrong type stops the load with a ContentException.
 */
using System.Text.Json;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Content;

/// <summary>
/// References inside a template ({"$ref": "child/path"}, optionally with "component": "Type")
/// wait until the whole tree exists, then resolve relative to the template's root.
/// </summary>
internal sealed class ReferenceFixups
{
    private readonly List<(JsonElement Json, Type Type, string Where, Action<object?> Assign)> _pending = [];

    public void Add(JsonElement json, Type type, string where, Action<object?> assign) => _pending.Add((json, type, where, assign));

    public void Resolve(SceneObject root)
    {
        foreach (var (json, type, where, assign) in _pending)
        {
            // An empty path means the template's root itself.
            string path = json.GetProperty("$ref").GetString() ?? "";
            SceneObject target = (path.Length == 0 ? root : root.Find(path))
                ?? throw new ContentException($"{where}: no object at '{path}' in the template.");
            if (type == typeof(SceneObject))
            {
                assign(target);
                continue;
            }
            if (!typeof(Component).IsAssignableFrom(type))
                throw new ContentException($"{where}: a {type.Name} field cannot hold a reference.");
            // Without "component" the field's own type is looked up; with it, a Component field
            // can ask for AudioSource, and the check below makes sure the named type fits the
            // field.
            Type wanted = type;
            if (json.TryGetProperty("component", out JsonElement name))
                wanted = ComponentTypes.Find(name.GetString() ?? "") ?? throw new ContentException($"{where}: unknown component '{name}'.");
            Component c = target.GetComponent(wanted) ?? throw new ContentException($"{where}: '{path}' has no {wanted.Name}.");
            if (!type.IsInstanceOfType(c)) throw new ContentException($"{where}: {wanted.Name} does not fit a {type.Name} field.");
            assign(c);
        }
        _pending.Clear();
    }
}
