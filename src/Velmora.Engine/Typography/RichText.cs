using Velmora.Engine.Mathematics;

namespace Velmora.Engine.Typography;

/// <summary>
/// Colour runs in text: "a &lt;color=#E05050&gt;red&lt;/color&gt; word". Other tags and broken
/// tags stay as typed, so a player's name with a '&lt;' in it shows unchanged.
/// </summary>
public static class RichText
{
    /// <summary>Removes colour tags; <paramref name="colors"/> gets one colour per character of the result (null when untagged).</summary>
    public static string Parse(string text, Color baseColor, out Color[]? colors)
    {
        colors = null;
        if (!text.Contains("<color=", StringComparison.OrdinalIgnoreCase)) return text;
        var plain = new System.Text.StringBuilder(text.Length);
        var list = new List<Color>(text.Length);
        var stack = new Stack<Color>();
        var current = baseColor;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                if (TryOpen(text, i, out var color, out var end))
                {
                    stack.Push(current);
                    current = color.WithAlpha(color.A * baseColor.A);
                    i = end;
                    continue;
                }
                if (stack.Count > 0 && string.CompareOrdinal(text, i, "</color>", 0, 8) == 0)
                {
                    current = stack.Pop();
                    i += 8;
                    continue;
                }
            }
            plain.Append(text[i]);
            list.Add(current);
            i++;
        }
        colors = list.ToArray();
        return plain.ToString();
    }

    private static bool TryOpen(string text, int at, out Color color, out int end)
    {
        color = default; end = at;
        const string open = "<color=";
        if (string.Compare(text, at, open, 0, open.Length, StringComparison.OrdinalIgnoreCase) != 0) return false;
        var close = text.IndexOf('>', at + open.Length);
        if (close < 0) return false;
        var value = text[(at + open.Length)..close].Trim('"', '\'');
        if (!Color.TryFromHex(value, out color)) return false;
        end = close + 1;
        return true;
    }
}
