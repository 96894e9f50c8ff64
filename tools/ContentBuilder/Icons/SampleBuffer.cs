namespace ContentBuilder.Icons;

/// <summary>A square of samples, each keeping the nearest colour drawn into it.</summary>
internal sealed class SampleBuffer
{
    private readonly double[] depth;
    private readonly double[] rgb;

    public SampleBuffer(int size)
    {
        Size = size;
        depth = new double[size * size];
        rgb = new double[size * size * 3];
        Array.Fill(depth, double.PositiveInfinity);
    }

    /// <summary>Samples along each side.</summary>
    public int Size { get; }

    /// <summary>Keeps the colour when it is nearer than what the sample holds.</summary>
    public void Put(int i, int j, double distance, double r, double g, double b)
    {
        int s = (j * Size) + i;
        if (distance >= depth[s])
        {
            return;
        }

        depth[s] = distance;
        rgb[s * 3] = r;
        rgb[(s * 3) + 1] = g;
        rgb[(s * 3) + 2] = b;
    }

    /// <summary>
    /// Averages blocks of <paramref name="factor"/> x <paramref name="factor"/> samples into pixels:
    /// coverage (0 to 1) per pixel, and the mean colour (0 to 255) of the covered samples.
    /// </summary>
    public (double[] Alpha, double[] Rgb) Resolve(int size, int factor)
    {
        if (size * factor != Size)
        {
            throw new ArgumentException($"{size} pixels of {factor} samples do not make {Size} samples.", nameof(size));
        }

        var alpha = new double[size * size];
        var color = new double[size * size * 3];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int covered = 0;
                double r = 0, g = 0, b = 0;
                for (int j = 0; j < factor; j++)
                {
                    for (int i = 0; i < factor; i++)
                    {
                        int s = (((y * factor) + j) * Size) + (x * factor) + i;
                        if (double.IsPositiveInfinity(depth[s]))
                        {
                            continue;
                        }

                        covered++;
                        r += rgb[s * 3];
                        g += rgb[(s * 3) + 1];
                        b += rgb[(s * 3) + 2];
                    }
                }

                int p = (y * size) + x;
                alpha[p] = (double)covered / (factor * factor);
                if (covered > 0)
                {
                    color[p * 3] = r / covered;
                    color[(p * 3) + 1] = g / covered;
                    color[(p * 3) + 2] = b / covered;
                }
            }
        }

        return (alpha, color);
    }
}
