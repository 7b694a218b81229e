using Velmora.Client.Screens.Hub;

namespace Velmora.Client;

// The hub of one client.
public sealed partial class ClientSession
{
    // MainMenuScreen.instance
    internal MainMenuScreen? mainMenuScreen;
}
