namespace AvenueRunner.Platform.Scene;

/// <summary>Marks data shared by every clone (meshes, materials, textures, sounds, clips): cloning copies the reference.</summary>
public interface ISharedAsset { }
