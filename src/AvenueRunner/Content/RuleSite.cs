using AvenueRunner.Platform.Content;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Content;

/// <summary>Finds the components a rule looks at and places its error on the content that set the field.</summary>
public sealed class RuleSite(ContentLoader loader)
{
    public ContentLoader Loader { get; } = loader;

    /// <summary>Every component of type <typeparamref name="T"/> content made, templates included, in file order.</summary>
    public IEnumerable<T> All<T>() where T : Component
    {
        foreach (var (component, _) in Loader.ComponentDefinitions)
            if (component is T c) yield return c;
    }

    /// <summary>An error on the value that set <paramref name="field"/> of <paramref name="component"/>, or on the
    /// component's definition when content left the field alone.</summary>
    public ContentException Fault(Component component, string field, string problem) =>
        Where(component, field).Error($"{component.GetType().Name}.{field}", problem);

    /// <summary>An error on entry <paramref name="index"/> of a list field, or on the field when that entry has no place.</summary>
    public ContentException Fault(Component component, string field, int index, string problem)
    {
        var list = Where(component, field);
        var node = list.Kind == JsonTree.NodeKind.Array && index < list.Items.Count ? list.Items[index] : list;
        return node.Error($"{component.GetType().Name}.{field}[{index}]", problem);
    }

    /// <summary>The content value that set <paramref name="field"/> of <paramref name="component"/>, or its definition.</summary>
    public JsonTree Where(Component component, string field) =>
        Loader.SetAt(component, field) ?? Loader.DefinitionOf(component)
        ?? throw new InvalidOperationException($"{component.GetType().Name} was not made from content");

    /// <summary>The content value that set a field of an object made from content (a list entry), or null.</summary>
    public JsonTree? Where(object target, string field) => Loader.SetAt(target, field);

    /// <summary>What an object reference names, for messages.</summary>
    public static string Name(SceneObject o) => $"\"{o.Name}\"";
}
