namespace AvenueRunner.Platform.Scene;

/// <summary>Marks data shared by every clone (meshes, materials, textures, sounds, clips): cloning copies the reference.</summary>
public interface ISharedAsset
{
    /// <summary>Makes the asset read-only from now on: it is about to be shared by every scene and engine of the
    /// process, so a change through one of them would show in all the others.</summary>
    void Freeze() { }
}
