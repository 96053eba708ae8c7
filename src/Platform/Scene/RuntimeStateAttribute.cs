namespace AvenueRunner.Platform.Scene;

/// <summary>A field holding runtime state rather than authored data: a clone gets a fresh value
/// (a new instance of the field's type when it has a parameterless constructor, otherwise the default).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeStateAttribute : Attribute { }
