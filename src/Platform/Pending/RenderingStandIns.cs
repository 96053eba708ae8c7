/*
 * Plain data for textures and a camera's view settings; a new Texture has zero size and an empty,
 * non-null pixel array.
 */
using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Mathx;

namespace AvenueRunner.Platform.Rendering;

public sealed class Texture : ISharedAsset
{
    public string name = "";
    public int width;
    public int height;
    public byte[] rgba = Array.Empty<byte>();
}

public class Camera : Component
{
    public float fieldOfView = 60;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000;
    public Color backgroundColor;
}
