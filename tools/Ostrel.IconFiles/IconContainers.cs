using System.Buffers.Binary;
using System.Text;

namespace Ostrel.IconFiles;

/// <summary>The Windows .ico and macOS .icns containers, each holding one PNG per size.</summary>
public static class IconContainers
{
    /// <summary>An .ico with PNG entries (read by Windows since Vista, for every size).</summary>
    public static byte[] Ico(IEnumerable<(int Size, byte[] Png)> images)
    {
        var list = images.ToList();
        using var file = new MemoryStream();
        using var writer = new BinaryWriter(file);
        writer.Write((ushort)0); // reserved
        writer.Write((ushort)1); // icon
        writer.Write((ushort)list.Count);
        var offset = 6 + (16 * list.Count);
        foreach (var (size, png) in list)
        {
            writer.Write((byte)(size >= 256 ? 0 : size)); // 0 stands for 256
            writer.Write((byte)(size >= 256 ? 0 : size));
            writer.Write((byte)0); // no palette
            writer.Write((byte)0);
            writer.Write((ushort)1); // planes
            writer.Write((ushort)32); // bits per pixel
            writer.Write(png.Length);
            writer.Write(offset);
            offset += png.Length;
        }

        foreach (var (_, png) in list)
        {
            writer.Write(png);
        }

        writer.Flush();
        return file.ToArray();
    }

    /// <summary>An .icns with the PNG types of each size it has a code for.</summary>
    public static byte[] Icns(IEnumerable<(int Size, byte[] Png)> images)
    {
        var entries = new List<(string Type, byte[] Png)>();
        foreach (var (size, png) in images)
        {
            var type = size switch
            {
                16 => "icp4",
                32 => "icp5",
                64 => "icp6",
                128 => "ic07",
                256 => "ic08",
                512 => "ic09",
                1024 => "ic10",
                _ => null,
            };
            if (type is not null)
            {
                entries.Add((type, png));
            }
        }

        var total = 8 + entries.Sum(e => 8 + e.Png.Length);
        var file = new byte[total];
        Encoding.ASCII.GetBytes("icns", file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), total);
        var at = 8;
        foreach (var (type, png) in entries)
        {
            Encoding.ASCII.GetBytes(type, file.AsSpan(at));
            BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(file, at + 8);
            at += 8 + png.Length;
        }

        return file;
    }
}
