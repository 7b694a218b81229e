using Velmora.Client.Ui;
using Velmora.Engine.Drawing;
using Velmora.Engine.Scene;

namespace Velmora.Client.SignIn;

/// <summary>
/// Shows the text of one dictionary key in the label on its node, read again each time the node is
/// switched on, so a dictionary that arrives (or changes language) later still reaches the screen.
/// </summary>
internal sealed class KeyedText : Component
{
    public LocalizationStrings key;

    protected override void OnEnable()
    {
        var label = Node.RequireComponent<Label>();
        key.ValueAsync().Done(text => label.Text = text, _ => { });
    }
}

internal static class KeyedTextExtensions
{
    /// <summary>Puts the text of <paramref name="key"/> into this text node (now, or once the dictionary is there).</summary>
    public static Node Keyed(this Node textNode, LocalizationStrings key)
    {
        textNode.GetOrAddComponent<KeyedText>().key = key;
        return textNode;
    }

    /// <summary>Puts the text of <paramref name="key"/> into the text child at <paramref name="textPath"/>; returns this node.</summary>
    public static Node Keyed(this Node node, LocalizationStrings key, string textPath)
    {
        node.Require(textPath).Keyed(key);
        return node;
    }
}
