namespace Terraceworks.Platform;

/// <summary>The frame hooks a behaviour's type overrides; the frame driver calls only those.</summary>
[Flags]
internal enum FrameHooks : byte
{
    None = 0,
    Start = 1,
    Update = 2,
    LateUpdate = 4,
}
