/*
 * Answers for a device with fixed values, which a test can replace at creation.
 */
using Velmora.Client.Platform;

namespace Velmora.Client.Tests.Support;

public sealed class FakeDevice : IDeviceInfo
{
    public string Platform { get; init; } = "LinuxPlayer";
    public string Version { get; init; } = "1.4.2";
    public string Language { get; init; } = "de";
}
