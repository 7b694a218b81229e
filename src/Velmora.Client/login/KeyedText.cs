using Velmora.Client.Ui;
using Velmora.Engine.Scene;

namespace Velmora.Client.SignIn;

internal static class KeyedTextExtensions
{
    /// <summary>Puts the text of <paramref name="key"/> into this text node (now, or once the dictionary is there).</summary>
    public static Node Keyed(this Node textNode, LocalizationStrings key)
    {
        textNode.GetOrAddComponent<LocalizeText>().key = key;
        return textNode;
    }

    /// <summary>Puts the text of <paramref name="key"/> into the text child at <paramref name="textPath"/>; returns this node.</summary>
    public static Node Keyed(this Node node, LocalizationStrings key, string textPath)
    {
        node.Require(textPath).Keyed(key);
        return node;
    }
}
