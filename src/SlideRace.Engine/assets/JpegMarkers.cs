namespace SlideRace.Engine;

/// <summary>Finding markers and reading segment numbers in a JPEG file's bytes.</summary>
static class JpegMarkers
{
    /// <summary>
    /// The code of the next marker at or after <paramref name="position"/>, which is left on its 0xFF (fill bytes
    /// before it skipped); -1 when the file ends first. Stuffed bytes (0xFF 0x00) are not markers.
    /// </summary>
    public static int NextMarker(byte[] data, ref int position)
    {
        int at = position;
        while (at + 1 < data.Length)
        {
            if (data[at] == 0xFF)
            {
                byte code = data[at + 1];
                if (code != 0 && code != 0xFF)
                {
                    position = at;
                    return code;
                }
                at += code == 0 ? 2 : 1;
            }
            else
            {
                at++;
            }
        }
        position = data.Length;
        return -1;
    }

    public static int U16(byte[] data, int at) => (data[at] << 8) | data[at + 1];
}
