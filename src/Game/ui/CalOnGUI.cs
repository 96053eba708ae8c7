/*
 * Multiplies authored positions and sizes by two scale factors, actual width over 2048 and actual
 * height over 1536, to get pixel rectangles. The SetGUI overloads differ in which factor scales
 * the position, which scales the size, and whether x and y name the centre or an edge. Each call
 * works the factors out afresh, from the engine's screen or from a size passed in, so a resized
 * screen takes effect on the next call. No overload reads GlobalFactor; GetFactor alone writes it.
 */
using System.Numerics;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Ui;

/// <summary>
/// Turns rectangles authored on a 2048 × 1536 reference screen into pixels of the actual screen.
/// Each overload is chosen by its parameter list; its boolean parameters are never read.
/// </summary>
public class CalOnGUI : Component
{
    public Vector2 GlobalFactor;

    public Vector2 SetFactor() => new(Engine.Screen.width * 0.00048828125f, Engine.Screen.height / 1536f);

    public Vector2 SetFactor(float _screenX, float _screenY) => new(_screenX * 0.00048828125f, _screenY / 1536f);

    public Vector2 GetFactor()
    {
        GlobalFactor = SetFactor();
        return GlobalFactor;
    }

    public Rect SetGUI(float _x, float _y, float _size)
    {
        float a = SetFactor().X;
        return new Rect(a * _x - a * _size * 0.5f, a * _y - a * _size * 0.5f, a * _size, a * _size);
    }

    public Rect SetGUI(float _x, float _y, float _size, bool useY)
    {
        float b = SetFactor().Y;
        return new Rect(b * _x - b * _size * 0.5f, b * _y - b * _size * 0.5f, b * _size, b * _size);
    }

    /// <summary>
    /// Position follows both axes but size follows width alone, so a picture keeps its authored
    /// proportions. On a 1024 × 1536 screen the factors are 0.5 and 1, and (1024, 768, 200, 100)
    /// gives x 462, y 743, width 100, height 50.
    /// </summary>
    public Rect SetGUI(float _x, float _y, float _sizeX, float _sizeY)
    {
        var f = SetFactor();
        return new Rect(f.X * _x - f.X * _sizeX * 0.5f, f.Y * _y - f.X * _sizeY * 0.5f, f.X * _sizeX, f.X * _sizeY);
    }

    public Rect SetGUI(float _x, float _y, float _sizeX, float _sizeY, bool nonCenter) => SetGUI_Left(_x, _y, _sizeX, _sizeY);

    /// <summary>
    /// Here x is the left edge, while y is still the vertical centre, hence the half height taken
    /// off y only.
    /// </summary>
    public Rect SetGUI_Left(float _x, float _y, float _sizeX, float _sizeY)
    {
        var f = SetFactor();
        return new Rect(f.X * _x, f.Y * _y - f.X * _sizeY * 0.5f, f.X * _sizeX, f.X * _sizeY);
    }

    public Rect SetGUI(float _x, float _y, float _sizeX, float _sizeY, bool nonCenter, bool extra)
    {
        var f = SetFactor();
        return new Rect(f.X * _x - f.X * _sizeX * 0.5f, f.Y * _y - f.Y * _sizeY * 0.5f, f.Y * _sizeX, f.Y * _sizeY);
    }

    public Rect SetGUI(float _x, float _y, float _sizeX, float _sizeY, bool nonCenter, bool extra, bool Center)
    {
        float a = SetFactor().X;
        return new Rect(a * _x - a * _sizeX * 0.5f, a * _y - a * _sizeY * 0.5f, a * _sizeX, a * _sizeY);
    }

    public Rect SetGUI(float _x, float _y, float _sizeX, float _sizeY, float _screenX, float _screenY)
    {
        var f = SetFactor(_screenX, _screenY);
        return new Rect(f.X * _x - f.X * _sizeX * 0.5f, f.Y * _y - f.Y * _sizeY * 0.5f, f.X * _sizeX, f.X * _sizeY);
    }

    /// <summary>
    /// Height scales everything, x included, and nothing is halved off, so x and y are the corner
    /// itself.
    /// </summary>
    public Rect SetGUI(float _x, float _y, float _sizeX, float _sizeY, float _screenX, float _screenY, bool nonCenter)
    {
        float b = SetFactor(_screenX, _screenY).Y;
        return new Rect(b * _x, b * _y, b * _sizeX, b * _sizeY);
    }

    public Rect SetGUI(float _x, float _y, float _sizeX, float _sizeY, float _screenX, float _screenY, bool nonCenter, bool center)
    {
        float a = SetFactor(_screenX, _screenY).X;
        return new Rect(a * _x, a * _y - a * _sizeY * 0.5f, a * _sizeX, a * _sizeY);
    }
}
