namespace Crease.Engine.Files;

/// <summary>What a path names, links followed: only a regular file is ever read or written as one.</summary>
public enum FileKind
{
    /// <summary>Nothing is there (or a link points nowhere).</summary>
    Missing,

    /// <summary>A regular file.</summary>
    Regular,

    /// <summary>A directory.</summary>
    Directory,

    /// <summary>A named pipe: opening it waits for the other end, reading it may never end.</summary>
    Fifo,

    /// <summary>A character device such as /dev/zero, which never ends.</summary>
    CharacterDevice,

    /// <summary>A block device.</summary>
    BlockDevice,

    /// <summary>A socket.</summary>
    Socket,

    /// <summary>Something else the system reports.</summary>
    Other,
}
