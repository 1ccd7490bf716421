/*
 * Draws a small PNG without an imaging library. Png hashes the id to a hue, fills an RGBA buffer
 * pixel by pixel and hands it to Encode, which writes the signature and then the IHDR, IDAT and
 * IEND chunks through Chunk. Nothing is random or stored per identity, so the same id and size
 * give the same pixels on each call. The one piece of shared state is the checksum table, filled
 * once and only read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Quorrel.Server.Social;

/// <summary>
/// The generated picture of an identity: a silhouette on a disc whose colours come from the id, so that each
/// person keeps one picture. Encoded as an RGBA PNG.
/// </summary>
public static class ProfilePictures
{
    public const int MinSize = 16;
    public const int MaxSize = 512;

    public static byte[] Png(string identityId, int size)
    {
        // Clamping first bounds the buffer (512 * 512 * 4 bytes is 1 MiB) and keeps c above zero
        // for the divisions below.
        size = Math.Clamp(size, MinSize, MaxSize);
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(identityId));
        // Only the first hash byte picks the hue, so ids whose hashes start with the same byte
        // look alike.
        var (r, g, b) = FromHue(hash[0] / 255f * 360f, 0.55f, 0.55f);
        var rgba = new byte[size * size * 4];
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Maps the pixel to -1..1 around the centre, y downwards: at size 17, c is 8 and x
                // of 0, 8 and 16 gives -1, 0 and 1.
                float dx = (x - c) / c, dy = (y - c) / c;
                var i = (y * size + x) * 4;
                if (dx * dx + dy * dy > 1f) continue; // transparent outside the disc
                // Darkens the disc downwards: factor 1 at the top edge (dy -1), 0.65 at the bottom
                // (dy 1).
                var shade = 1f - 0.35f * (dy + 1f) / 2f;
                var head = dx * dx + (dy + 0.25f) * (dy + 0.25f) < 0.11f;
                var shoulders = dy > 0.2f && dx * dx + (dy - 0.85f) * (dy - 0.85f) < 0.36f;
                var light = head || shoulders;
                rgba[i] = (byte)(light ? 240 : r * shade);
                rgba[i + 1] = (byte)(light ? 240 : g * shade);
                rgba[i + 2] = (byte)(light ? 245 : b * shade);
                rgba[i + 3] = 255;
            }
        }
        return Encode(size, size, rgba);
    }

    private static (float R, float G, float B) FromHue(float hue, float saturation, float lightness)
    {
        var chroma = (1 - Math.Abs(2 * lightness - 1)) * saturation;
        var x = chroma * (1 - Math.Abs(hue / 60f % 2 - 1));
        var m = lightness - chroma / 2;
        // Hue 360, from a hash byte of 255, reaches the last arm with x at 0 and gives the same
        // red as hue 0.
        var (r, g, b) = (hue / 60) switch
        {
            < 1 => (chroma, x, 0f),
            < 2 => (x, chroma, 0f),
            < 3 => (0f, chroma, x),
            < 4 => (0f, x, chroma),
            < 5 => (x, 0f, chroma),
            _ => (chroma, 0f, x),
        };
        return ((r + m) * 255, (g + m) * 255, (b + m) * 255);
    }

    private static byte[] Encode(int width, int height, byte[] rgba)
    {
        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(output, "IHDR", header);
        using (var pixels = new MemoryStream())
        {
            using (var zlib = new ZLibStream(pixels, CompressionLevel.Optimal, leaveOpen: true))
                for (var y = 0; y < height; y++)
                {
                    zlib.WriteByte(0); // no filter
                    zlib.Write(rgba, y * width * 4, width * 4);
                }
            Chunk(output, "IDAT", pixels.ToArray());
        }
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void Chunk(Stream output, string type, byte[] data)
    {
        // The length counts the data alone, while the checksum covers the four type letters and
        // the data, hence the joined array.
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        output.Write(number);
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        output.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typed));
        output.Write(number);
    }

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        // Eight shift steps per entry let Crc32 take a whole byte per lookup; entry 128, for
        // example, shifts down to 1 and ends as 0xEDB88320.
        for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }
}
