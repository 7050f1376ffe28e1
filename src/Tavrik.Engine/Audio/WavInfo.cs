namespace Tavrik.Engine.Audio;

public static class WavInfo
{
    /// <summary>Reads a PCM WAV header and gives the length in seconds.</summary>
    public static bool TryReadLength(string path, out float seconds)
    {
        seconds = 0;
        try
        {
            using var r = new BinaryReader(File.OpenRead(path));
            // Chunk tags are read as bytes: a damaged file is any bytes at all, not text.
            string Tag() => System.Text.Encoding.Latin1.GetString(r.ReadBytes(4));
            if (Tag() != "RIFF") return false;
            r.ReadInt32();
            if (Tag() != "WAVE") return false;
            int byteRate = 0;
            while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
            {
                var id = Tag();
                var size = r.ReadInt32();
                if (size < 0) return false;
                if (id == "fmt ")
                {
                    if (size < 16) return false;
                    r.ReadInt16(); r.ReadInt16(); r.ReadInt32();
                    byteRate = r.ReadInt32();
                    r.BaseStream.Seek(size - 12, SeekOrigin.Current);
                }
                else if (id == "data")
                {
                    // A clip cut short (a partly copied file) is refused, as the device would refuse it.
                    if (byteRate <= 0 || r.BaseStream.Position + size > r.BaseStream.Length) return false;
                    seconds = (float)size / byteRate;
                    return true;
                }
                else r.BaseStream.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return false;
    }
}
