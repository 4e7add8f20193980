using RaylibApi = Raylib_cs.Raylib;

namespace Gorge.Game.Tests.City;

/// <summary>Two screenshots of the same view read back with raylib, to compare pixel by pixel.</summary>
internal sealed class ShotPair : IDisposable
{
    public ShotPair(string first, string second)
    {
        First = RaylibApi.LoadImage(first);
        Second = RaylibApi.LoadImage(second);
    }

    public Raylib_cs.Image First { get; }

    public Raylib_cs.Image Second { get; }

    /// <summary>How far apart the two pictures are at one pixel: the sum of the red, green and blue gaps.</summary>
    public int Difference(int x, int y)
    {
        var p = RaylibApi.GetImageColor(First, x, y);
        var q = RaylibApi.GetImageColor(Second, x, y);
        return Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
    }

    public void Dispose()
    {
        RaylibApi.UnloadImage(First);
        RaylibApi.UnloadImage(Second);
    }
}
