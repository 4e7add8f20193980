namespace Gorge.Game.Frame;

/// <summary>Screen classes by aspect ratio.</summary>
public enum DeviceType
{
    iPad = 0,
    Normal = 1,
    AndroidNarrow = 2,
    iPhoneX = 3,
    SuperNarrow = 4,
}
