namespace Gorge.Platform.Raylib.Gpu;

/// <summary>The few OpenGL enum values rlgl takes as plain integers.</summary>
internal static class GlConst
{
    public const int Float = 0x1406;
    public const int UnsignedByte = 0x1401;
    public const int Texture2D = 0x0DE1;

    /// <summary>Attribute locations raylib binds its default vertex attribute names to.</summary>
    public const uint PositionLocation = 0;
    public const uint TexCoordLocation = 1;
    public const uint ColorLocation = 3;

    /// <summary>Which part of a merged mesh a vertex belongs to (the slot raylib names its second texture coordinate).</summary>
    public const uint PartLocation = 5;

    /// <summary>Instance attribute locations, fixed by layout qualifiers in the instanced shaders.</summary>
    public const uint InstanceTransformLocation = 8;
    public const uint InstanceColorLocation = 12;
    public const uint InstanceSwallowLocation = 13;
    public const uint InstanceExtraLocation = 14;
    public const uint InstanceHiddenPartsLocation = 15;
}
