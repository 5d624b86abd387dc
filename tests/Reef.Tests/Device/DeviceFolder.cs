namespace Reef.Tests.Device;

/// <summary>A temporary folder laid out like one of the kernel's device class folders: one folder per device, one file per attribute.</summary>
internal sealed class DeviceFolder : IDisposable
{
    public DeviceFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "reef-device-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>Writes the attributes of device <paramref name="name"/>; a null value removes that attribute.</summary>
    public DeviceFolder Set(string name, params (string Attribute, string? Value)[] attributes)
    {
        var dir = Path.Combine(Root, name);
        Directory.CreateDirectory(dir);
        foreach (var (attribute, value) in attributes)
        {
            var file = Path.Combine(dir, attribute);
            if (value is null) File.Delete(file);
            // The kernel ends every attribute with a line feed.
            else File.WriteAllText(file, value + "\n");
        }
        return this;
    }

    public void Remove(string name) => Directory.Delete(Path.Combine(Root, name), recursive: true);

    public void Dispose()
    {
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
    }
}
