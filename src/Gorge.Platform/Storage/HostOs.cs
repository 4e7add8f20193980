namespace Gorge.Platform.Storage;

/// <summary>The desktop families whose data-folder conventions differ.</summary>
internal enum HostOs
{
    Linux,
    Windows,
    MacOS,
}
