namespace SlideRace.Engine;

/// <summary>
/// The inverse DCT of a JPEG block, full or reduced: from the top-left coefficients of an 8 × 8 block it gives 8, 4, 2
/// or 1 pixels across and down, each the picture at the middle of the pixels it stands for.
/// </summary>
static class JpegIdct
{
    /// <summary>Natural (row-major) index of each coefficient in the order the file lists them.</summary>
    public static readonly byte[] ZigZag = MakeZigZag();

    // For each n: weight[x * n + u] = C(u)/2 · cos((2x + 1)uπ / 2n), the 8-point basis sampled at the middles.
    static readonly float[][] Weights = { [], Basis(1), Basis(2), [], Basis(4), [], [], [], Basis(8) };

    static byte[] MakeZigZag()
    {
        var order = new byte[64];
        int k = 0;
        for (int sum = 0; sum < 15; sum++)
        {
            int low = Math.Max(0, sum - 7), high = Math.Min(sum, 7);
            // Even diagonals run up and to the right, odd ones down and to the left.
            for (int i = 0; i <= high - low; i++)
            {
                int row = sum % 2 == 0 ? high - i : low + i;
                order[k++] = (byte)(row * 8 + sum - row);
            }
        }
        return order;
    }

    static float[] Basis(int n)
    {
        var weights = new float[n * n];
        for (int x = 0; x < n; x++)
            for (int u = 0; u < n; u++)
                weights[x * n + u] = (float)((u == 0 ? Math.Sqrt(0.5) : 1) / 2 * Math.Cos((2 * x + 1) * u * Math.PI / (2 * n)));
        return weights;
    }

    /// <summary>
    /// Writes the <paramref name="across"/> × <paramref name="down"/> pixels of <paramref name="coefficients"/>
    /// (dequantized, the top-left <paramref name="down"/> rows of <paramref name="across"/>) into
    /// <paramref name="output"/> at <paramref name="offset"/>, rows <paramref name="stride"/> apart.
    /// <paramref name="scratch"/> holds at least 64 values.
    /// </summary>
    public static void Inverse(ReadOnlySpan<float> coefficients, int across, int down, byte[] output, int offset, int stride, Span<float> scratch)
    {
        if (across == 1 && down == 1)
        {
            output[offset] = Clamp(coefficients[0] / 8 + 128);
            return;
        }
        float[] wx = Weights[across], wy = Weights[down];
        // Rows first: scratch[v * across + x] = Σu w(x, u) F(v, u).
        for (int v = 0; v < down; v++)
        {
            var row = coefficients.Slice(v * across, across);
            for (int x = 0; x < across; x++)
            {
                float sum = 0;
                for (int u = 0; u < across; u++) sum += wx[x * across + u] * row[u];
                scratch[v * across + x] = sum;
            }
        }
        for (int y = 0; y < down; y++)
        {
            int o = offset + y * stride;
            for (int x = 0; x < across; x++)
            {
                float sum = 0;
                for (int v = 0; v < down; v++) sum += wy[y * down + v] * scratch[v * across + x];
                output[o + x] = Clamp(sum + 128);
            }
        }
    }

    static byte Clamp(float value)
    {
        int rounded = (int)MathF.Round(value);
        return (byte)Math.Clamp(rounded, 0, 255);
    }
}
