using System.Numerics;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Ui;

/// <summary>
/// Screen scaling without an instance, on a 2048 × 1024 reference screen; also scales font sizes.
/// The screen is passed in, since the game keeps no engine in a static.
/// </summary>
public class GUI_Calculate : Component
{
    public static Vector2 Factor(Screen screen) => new(screen.width * 0.00048828125f, screen.height * 0.0009765625f);

    public static Rect RectWithScreen_Width(Screen screen, Vector2 _position, Vector2 _size)
    {
        float p = Factor(screen).X;
        return new Rect(p * _position.X - p * _size.X * 0.5f, p * _position.Y - p * _size.Y * 0.5f, p * _size.X, p * _size.Y);
    }

    public static Rect RectWithScreen_Height(Screen screen, Vector2 _position, Vector2 _size)
    {
        float q = Factor(screen).Y;
        return new Rect(q * _position.X - q * _size.X * 0.5f, q * _position.Y - q * _size.Y * 0.5f, q * _size.X, q * _size.Y);
    }

    public static Rect RectWithScrren_WidthAndHeight_SizeMix(Screen screen, Vector2 _position, Vector2 _size)
    {
        var f = Factor(screen);
        return new Rect(f.X * _position.X - f.X * _size.X * 0.5f, f.Y * _position.Y - f.Y * _size.Y * 0.5f, f.X * _size.X, f.Y * _size.Y);
    }

    public static Rect RectWithScrren_WidthAndHeight_SizeWidth(Screen screen, Vector2 _position, Vector2 _size)
    {
        var f = Factor(screen);
        return new Rect(f.X * _position.X - f.X * _size.X * 0.5f, f.Y * _position.Y - f.Y * _size.Y * 0.5f, f.X * _size.X, f.X * _size.Y);
    }

    public static Rect RectWithScrren_WidthAndHeight_Sizeheight(Screen screen, Vector2 _position, Vector2 _size)
    {
        var f = Factor(screen);
        return new Rect(f.X * _position.X - f.X * _size.X * 0.5f, f.Y * _position.Y - f.Y * _size.Y * 0.5f, f.Y * _size.X, f.Y * _size.Y);
    }

    /// <summary>An authored font size in pixels of this screen; never below 1.</summary>
    public static int FontSize(Screen screen, int _fontSize)
    {
        int unit = (int)(Factor(screen).X * 10f);
        long product = (long)unit * _fontSize;
        return product <= 1 ? 1 : (int)Math.Min(product, int.MaxValue);
    }
}
