/*
 * Gives the interface tests a headless engine and short ways to drive it and read what it drew. A
 * test typically makes an engine, builds elements, runs frames and then filters the draw list.
 */
using System.Numerics;
using AvenueRunner.Platform.Headless;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Rendering;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Tests;

/// <summary>Small builders shared by the interface tests: a 1280 × 720 headless engine, textures and hooks.</summary>
internal static class InterfaceTestKit
{
    public static Engine NewEngine() => new(new HeadlessBackend(1280, 720));

    /// <summary>
    /// Works only for an engine whose backend is the headless one, as NewEngine makes it; with
    /// another backend the cast throws.
    /// </summary>
    public static InputTimeline Timeline(this Engine e) => ((HeadlessBackend)e.Backend).Timeline;

    public static Texture Tex(string name, int width = 4, int height = 4) =>
        new(name, width, height);

    public static void Frames(this Engine e, int count)
    {
        for (int i = 0; i < count; i++) e.RunFrame();
    }

    /// <summary>Runs one frame and returns the number of the frame just run.</summary>
    public static long Frame(this Engine e)
    {
        e.RunFrame();
        return e.Clock.frameCount;
    }

    /// <summary>
    /// Collects the matching commands in draw order into a new list, so a later frame does not
    /// change which entries it holds. A null filter lets everything through.
    /// </summary>
    public static List<DrawCommand> Commands(this Engine e, DrawCommandKind? kind = null, DrawLayer? layer = null)
    {
        var list = new List<DrawCommand>();
        foreach (var c in e.Interface.DrawList)
            if ((kind == null || c.Kind == kind) && (layer == null || c.Layer == layer)) list.Add(c);
        return list;
    }

    public static Rect R(float x, float y, float w, float h) => new(x, y, w, h);

    public static Vector2 V(float x, float y) => new(x, y);
}
