namespace AvenueRunner.Platform.Content;

/// <summary>The objects and components of a scene being placed, for "@id" values that are not assets.</summary>
internal interface ISceneReferences
{
    bool TryReference(JsonTree node, string id, Type type, string field, out object value);
}
