using System.Globalization;

namespace Longhaul.Engine.Storage;

/// <summary>How reading a saved file went.</summary>
internal enum ReadOutcome
{
    /// <summary>No file: a first run.</summary>
    Missing,
    Read,
    /// <summary>Something is there that can never be read as a save (a pipe, a folder, a huge file): keep it aside.</summary>
    NotASave,
    /// <summary>The file is there but out of reach for now (permissions, an I/O error): leave it alone.</summary>
    Unreachable,
}

/// <summary>
/// The file operations of the preference store: reading only regular files and only up to a sane size, replacing a
/// file by writing a temporary one, flushing it and renaming it over the old one (then flushing the folder), and
/// moving an unreadable file aside under a new name. Symbolic links are followed to the file they name, so a save
/// kept elsewhere through a link stays where the player put it.
/// </summary>
internal static class StoreFiles
{
    /// <summary>Far beyond any real save; a bigger file is not one the game wrote.</summary>
    public const int MaxSaveBytes = 4 * 1024 * 1024;

    /// <summary>The file a path finally names, following links (even to a target that does not exist yet).</summary>
    public static string ResolveLinks(string path)
    {
        try
        {
            var target = File.ResolveLinkTarget(path, returnFinalTarget: true);
            return target?.FullName ?? path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A loop of links, say: it cannot be read, and writing goes to the path itself.
            return path;
        }
    }

    public static ReadOutcome TryRead(string path, out byte[] content, out string problem)
    {
        content = [];
        problem = "";
        switch (FileChecks.KindOf(path))
        {
            case FileKind.Missing:
                return ReadOutcome.Missing;
            case FileKind.Directory:
                problem = "it is a folder, not a file";
                return ReadOutcome.NotASave;
            case FileKind.Special:
                problem = "it is not a regular file (a named pipe or a device)";
                return ReadOutcome.NotASave;
        }
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = file.Read(chunk)) > 0)
            {
                buffer.Write(chunk, 0, read);
                if (buffer.Length > MaxSaveBytes)
                {
                    problem = $"it is larger than {MaxSaveBytes / (1024 * 1024)} MB";
                    return ReadOutcome.NotASave;
                }
            }
            content = buffer.ToArray();
            return ReadOutcome.Read;
        }
        catch (FileNotFoundException)
        {
            return ReadOutcome.Missing;
        }
        catch (DirectoryNotFoundException)
        {
            return ReadOutcome.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return ReadOutcome.Unreachable;
        }
    }

    /// <summary>Replaces <paramref name="path"/> with <paramref name="content"/> so that a crash at any moment leaves either the old file or the new one, whole.</summary>
    public static void WriteReplacing(string path, ReadOnlySpan<byte> content)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        string temporary = path + ".tmp";
        // A temporary file left by a crash goes first; creating afresh never follows a link someone left there.
        File.Delete(temporary);
        using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            file.Write(content);
            file.Flush(flushToDisk: true);
        }
        KeepPermissions(path, temporary);
        File.Move(temporary, path, overwrite: true);
        FileChecks.FlushFolder(folder);
    }

    /// <summary>Moves an unreadable file aside as <c>&lt;name&gt;.unreadable-&lt;date&gt;</c>, never over an earlier one; returns the new name.</summary>
    public static string KeepAside(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.unreadable-{stamp}";
        for (int n = 2; Path.Exists(aside); n++) aside = $"{path}.unreadable-{stamp}-{n}";
        if (Directory.Exists(path)) Directory.Move(path, aside);
        else File.Move(path, aside);
        return aside;
    }

    // A player who made the save private (mode 600) keeps it private across saves.
    static void KeepPermissions(string original, string replacement)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(original)) return;
        try
        {
            File.SetUnixFileMode(replacement, File.GetUnixFileMode(original));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
