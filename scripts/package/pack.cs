// Writes and reads the release archives with nothing but the .NET SDK (no zip tool is needed):
//   dotnet run scripts/package/pack.cs -- zip  FOLDER OUT.zip    [--time UNIX_SECONDS]
//   dotnet run scripts/package/pack.cs -- tgz  FOLDER OUT.tar.gz [--time UNIX_SECONDS]
//   dotnet run scripts/package/pack.cs -- list ARCHIVE            one line per entry: "mode size path"
//   dotnet run scripts/package/pack.cs -- cat ARCHIVE ENTRY       an entry's bytes on standard output
//   dotnet run scripts/package/pack.cs -- contains ARCHIVE ENTRY FILE|--text TEXT|--hex HEX
//                                                                 exit 0 when the entry holds those bytes
// FOLDER becomes the archive's one top folder. Entries keep their Unix permissions (the executables stay
// executable after unpacking, on macOS too), belong to no user, and are written in name order with one
// timestamp, so the same files make the same archive.
using System.Formats.Tar;
using System.IO.Compression;

if (args.Length < 2) return Usage();
try
{
    switch (args[0])
    {
        case "zip" or "tgz" when args.Length is 3 or 5:
            var time = DateTimeOffset.FromUnixTimeSeconds(args.Length == 5 && args[3] == "--time" ? long.Parse(args[4]) : 315532800);
            var entries = Collect(args[1]);
            string temp = args[2] + ".tmp";
            try
            {
                if (args[0] == "zip") WriteZip(entries, temp, time);
                else WriteTarGz(entries, temp, time);
                File.Move(temp, args[2], overwrite: true);
            }
            finally
            {
                File.Delete(temp);
            }
            return 0;
        case "list" when args.Length == 2:
            foreach (var line in List(args[1])) Console.WriteLine(line);
            return 0;
        case "cat" when args.Length == 3:
            using (var stdout = Console.OpenStandardOutput()) stdout.Write(Read(args[1], args[2]));
            return 0;
        case "contains" when args.Length is 4 or 5:
            byte[] needle = args.Length == 5 && args[3] == "--text" ? System.Text.Encoding.UTF8.GetBytes(args[4])
                : args.Length == 5 && args[3] == "--hex" ? Convert.FromHexString(args[4])
                : File.ReadAllBytes(args[3]);
            return needle.Length > 0 && Read(args[1], args[2]).AsSpan().IndexOf(needle) >= 0 ? 0 : 1;
        default:
            return Usage();
    }
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
{
    Console.Error.WriteLine($"pack: {e.Message}");
    return 1;
}

static int Usage()
{
    Console.Error.WriteLine("usage: pack.cs zip|tgz FOLDER OUT [--time UNIX_SECONDS] | list ARCHIVE | cat ARCHIVE ENTRY"
        + " | contains ARCHIVE ENTRY FILE|--text TEXT|--hex HEX");
    return 2;
}

/// <summary>The folder and everything in it, folders before their contents, in ordinal name order; the
/// paths start with the folder's own name.</summary>
static List<(string Path, string Name, bool IsDirectory)> Collect(string folder)
{
    var root = new DirectoryInfo(Path.GetFullPath(folder));
    if (!root.Exists) throw new IOException($"{folder} is not a folder");
    var list = new List<(string, string, bool)>();
    void Walk(DirectoryInfo dir, string name)
    {
        list.Add((dir.FullName, name + "/", true));
        foreach (var entry in dir.EnumerateFileSystemInfos().OrderBy(e => e.Name, StringComparer.Ordinal))
        {
            if (entry.LinkTarget is not null) throw new IOException($"{entry.FullName} is a link; the archives hold only files and folders");
            if (entry is DirectoryInfo sub) Walk(sub, name + "/" + sub.Name);
            else list.Add((entry.FullName, name + "/" + entry.Name, false));
        }
    }
    Walk(root, root.Name);
    return list;
}

/// <summary>The entry's permissions; Windows keeps none, so there folders get rwxr-xr-x and files rw-r--r--.</summary>
static UnixFileMode ModeOf(string path, bool isDirectory)
    => !OperatingSystem.IsWindows() ? File.GetUnixFileMode(path)
        : isDirectory ? (UnixFileMode)0b111_101_101 : (UnixFileMode)0b110_100_100;

static void WriteZip(List<(string Path, string Name, bool IsDirectory)> entries, string output, DateTimeOffset time)
{
    using var zip = ZipFile.Open(output, ZipArchiveMode.Create);
    foreach (var (path, name, isDirectory) in entries)
    {
        var entry = zip.CreateEntry(name, isDirectory ? CompressionLevel.NoCompression : CompressionLevel.SmallestSize);
        entry.LastWriteTime = time;
        // The high 16 bits hold the Unix type and permissions.
        int type = isDirectory ? 0x4000 : 0x8000;
        entry.ExternalAttributes = (type | (int)ModeOf(path, isDirectory)) << 16;
        if (isDirectory) continue;
        using var source = File.OpenRead(path);
        using var target = entry.Open();
        source.CopyTo(target);
    }
}

static void WriteTarGz(List<(string Path, string Name, bool IsDirectory)> entries, string output, DateTimeOffset time)
{
    using var file = File.Create(output);
    using var gzip = new GZipStream(file, CompressionLevel.SmallestSize);
    using var tar = new TarWriter(gzip, TarEntryFormat.Ustar);
    foreach (var (path, name, isDirectory) in entries)
    {
        var entry = new UstarTarEntry(isDirectory ? TarEntryType.Directory : TarEntryType.RegularFile, name)
        {
            Mode = ModeOf(path, isDirectory),
            ModificationTime = time,
            Uid = 0,
            Gid = 0,
        };
        using var source = isDirectory ? null : File.OpenRead(path);
        if (source is not null) entry.DataStream = source;
        tar.WriteEntry(entry);
    }
}

static IEnumerable<string> List(string archive)
{
    if (archive.EndsWith(".zip", StringComparison.OrdinalIgnoreCase))
    {
        using var zip = ZipFile.OpenRead(archive);
        foreach (var e in zip.Entries)
            yield return $"{Convert.ToString((e.ExternalAttributes >> 16) & 0xFFF, 8).PadLeft(4, '0')} {e.Length} {e.FullName}";
        yield break;
    }
    using var file = File.OpenRead(archive);
    using var gzip = new GZipStream(file, CompressionMode.Decompress);
    using var tar = new TarReader(gzip);
    while (tar.GetNextEntry() is { } entry)
        yield return $"{Convert.ToString((int)entry.Mode, 8).PadLeft(4, '0')} {entry.Length} {entry.Name}";
}

static byte[] Read(string archive, string name)
{
    var bytes = new MemoryStream();
    if (archive.EndsWith(".zip", StringComparison.OrdinalIgnoreCase))
    {
        using var zip = ZipFile.OpenRead(archive);
        var entry = zip.GetEntry(name) ?? throw new IOException($"{archive} has no entry {name}");
        using var data = entry.Open();
        data.CopyTo(bytes);
        return bytes.ToArray();
    }
    using var file = File.OpenRead(archive);
    using var gzip = new GZipStream(file, CompressionMode.Decompress);
    using var tar = new TarReader(gzip);
    while (tar.GetNextEntry() is { } e)
    {
        if (e.Name != name) continue;
        e.DataStream?.CopyTo(bytes);
        return bytes.ToArray();
    }
    throw new IOException($"{archive} has no entry {name}");
}
