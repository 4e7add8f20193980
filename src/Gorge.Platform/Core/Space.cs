namespace Gorge.Platform.Core;

/// <summary>The frame a transform operation's vector is given in.</summary>
public enum Space
{
    World,
    Self,
}
