namespace Velmora.Client.Screens.Hub.Profile;

/// <summary>
/// Nearest-neighbour and bilinear resizing of a picture's pixels, the target rows shared among as
/// many workers as there are processors. The avatar change calls it from a background task, so the
/// frame loop never waits for it; it touches nothing but the pixels it is given.
/// </summary>
public static class TextureResize
{
    /// <summary>
    /// How <paramref name="newHeight"/> target rows are split among the workers: the first t − 1
    /// take newHeight / t rows each, the caller's share is the rest (t = min(processors, rows)).
    /// </summary>
    public static IReadOnlyList<(int Start, int End)> Partition(int processors, int newHeight)
    {
        var workers = Math.Max(1, Math.Min(processors, newHeight));
        var slice = newHeight / workers;
        var parts = new List<(int, int)>(workers);
        for (var i = 0; i < workers - 1; i++) parts.Add((i * slice, (i + 1) * slice));
        parts.Add(((workers - 1) * slice, newHeight));
        return parts;
    }

    /// <summary>The picture resized to <paramref name="newWidth"/> × <paramref name="newHeight"/> by nearest-neighbour sampling.</summary>
    public static AvatarPicture Point(AvatarPicture picture, int newWidth, int newHeight) =>
        Resize(picture, newWidth, newHeight, bilinear: false);

    /// <summary>The picture resized by bilinear sampling.</summary>
    public static AvatarPicture Bilinear(AvatarPicture picture, int newWidth, int newHeight) =>
        Resize(picture, newWidth, newHeight, bilinear: true);

    private static AvatarPicture Resize(AvatarPicture picture, int newWidth, int newHeight, bool bilinear)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(newWidth, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(newHeight, 1);
        int w = picture.Width, h = picture.Height;
        var source = picture.Rgba;
        var target = new byte[newWidth * newHeight * 4];
        float ratioX, ratioY;
        if (bilinear)
        {
            ratioX = newWidth > 1 ? (w - 1f) / (newWidth - 1f) : 0;
            ratioY = newHeight > 1 ? (h - 1f) / (newHeight - 1f) : 0;
        }
        else
        {
            ratioX = (float)w / newWidth;
            ratioY = (float)h / newHeight;
        }

        void Rows((int Start, int End) rows)
        {
            for (var y = rows.Start; y < rows.End; y++)
                if (bilinear) BilinearRow(y); else PointRow(y);
        }

        void PointRow(int y)
        {
            var sourceRow = Math.Min((int)(ratioY * y), h - 1) * w;
            var targetRow = y * newWidth;
            for (var x = 0; x < newWidth; x++)
            {
                var from = (sourceRow + Math.Min((int)(ratioX * x), w - 1)) * 4;
                var to = (targetRow + x) * 4;
                target[to] = source[from];
                target[to + 1] = source[from + 1];
                target[to + 2] = source[from + 2];
                target[to + 3] = source[from + 3];
            }
        }

        void BilinearRow(int y)
        {
            var fy = ratioY * y;
            var y0 = Math.Min((int)fy, h - 1);
            var y1 = Math.Min(y0 + 1, h - 1);
            var ly = fy - y0;
            for (var x = 0; x < newWidth; x++)
            {
                var fx = ratioX * x;
                var x0 = Math.Min((int)fx, w - 1);
                var x1 = Math.Min(x0 + 1, w - 1);
                var lx = fx - x0;
                var to = (y * newWidth + x) * 4;
                for (var c = 0; c < 4; c++)
                {
                    var top = source[(y0 * w + x0) * 4 + c] * (1 - lx) + source[(y0 * w + x1) * 4 + c] * lx;
                    var bottom = source[(y1 * w + x0) * 4 + c] * (1 - lx) + source[(y1 * w + x1) * 4 + c] * lx;
                    target[to + c] = (byte)Math.Clamp(MathF.Round(top * (1 - ly) + bottom * ly), 0, 255);
                }
            }
        }

        // workers write disjoint row ranges of the target and only read the source
        var parts = Partition(Environment.ProcessorCount, newHeight);
        var workers = new Task[parts.Count - 1];
        for (var i = 0; i < workers.Length; i++)
        {
            var rows = parts[i];
            workers[i] = Task.Factory.StartNew(() => Rows(rows), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
        Rows(parts[^1]);
        Task.WaitAll(workers);
        return new AvatarPicture(newWidth, newHeight, target, picture.Name);
    }
}
