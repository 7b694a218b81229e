using Velmora.Client.Tutorial;

namespace Velmora.Client;

// The first-visit tutorial of one client.
public sealed partial class ClientSession
{
    // TutorialScreen.instance
    internal TutorialScreen? tutorialScreen;
}
