namespace Reef.Tests.Device;

/// <summary>Tests that point the device readers at their own folders run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DeviceCollection
{
    public const string Name = "Device";
}
