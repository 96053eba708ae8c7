namespace AvenueRunner.Platform.Content;

/// <summary>The scene being placed: its objects and components, for "@id" values that are not assets, and a
/// record of where each field was set, for the checks of the finished content.</summary>
internal interface ISceneReferences
{
    bool TryReference(JsonTree node, string id, Type type, string field, out object value);

    /// <summary><paramref name="key"/> of <paramref name="target"/> (an object content made) was set from <paramref name="value"/>.</summary>
    void FieldSet(object target, string key, JsonTree value);
}
