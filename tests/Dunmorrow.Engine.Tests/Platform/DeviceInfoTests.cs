/*
 * Checks the identity and hardware details that DesktopDeviceInfo supplies. The install identifier
 * is kept in a file in the data folder, so building a second object on the same folder imitates a
 * later start. The model name is read from a firmware folder that the tests fill themselves. The
 * last test goes through a TestHost, where the static SystemInfo and Screen answer from the host's
 * device.
 */
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Platform;

public class DeviceInfoTests
{
    [Fact]
    public void The_install_identifier_is_made_once_and_kept_in_the_data_folder()
    {
        using var data = new TempFolder();
        using var other = new TempFolder();

        string first = new DesktopDeviceInfo(data.Path).deviceUniqueIdentifier;
        string again = new DesktopDeviceInfo(data.Path).deviceUniqueIdentifier; // a later start
        string elsewhere = new DesktopDeviceInfo(other.Path).deviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, again);
        // The file holds the bare identifier, without even a trailing newline.
        Assert.Equal(first, File.ReadAllText(data.File(DesktopDeviceInfo.IdentifierFile)));
        Assert.NotEqual(first, elsewhere);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an identifier")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")] // upper case is not what we write
    public void A_damaged_identifier_file_is_replaced_with_a_warning(string damaged)
    {
        using var data = new TempFolder();
        using var log = new LogCapture();
        File.WriteAllText(data.File(DesktopDeviceInfo.IdentifierFile), damaged);

        string made = new DesktopDeviceInfo(data.Path).deviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", made);
        // The replacement is written back, so the next start finds a valid file and keeps the same
        // identifier.
        Assert.Equal(made, File.ReadAllText(data.File(DesktopDeviceInfo.IdentifierFile)));
        Assert.True(log.HasWarning("DesktopDeviceInfo: the install identifier"));
    }

    [Fact]
    public void An_identifier_that_cannot_be_kept_holds_for_the_run_and_is_logged()
    {
        using var data = new TempFolder();
        using var log = new LogCapture();
        Directory.CreateDirectory(data.File(DesktopDeviceInfo.IdentifierFile)); // a folder where the file goes
        var device = new DesktopDeviceInfo(data.Path);

        string id = device.deviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", id);
        // Nothing reached the disk, so the second read can match only because the object remembers
        // the identifier it made.
        Assert.Equal(id, device.deviceUniqueIdentifier);
        Assert.True(log.HasWarning("it holds for this run only"));
    }

    /// <summary>
    /// The vendor is added in brackets unless the product name already contains it. An empty
    /// product leaves the vendor alone, and with neither the answer is "PC".
    /// </summary>
    [Theory]
    [InlineData("Tower 5000", "Acme", "Tower 5000 (Acme)")]
    [InlineData("Acme Tower 5000", "Acme", "Acme Tower 5000")]
    [InlineData("", "Acme", "Acme")]
    [InlineData(null, null, "PC")]
    public void The_model_comes_from_the_firmware_product_fields(string? product, string? vendor, string model)
    {
        using var data = new TempFolder();
        using var firmware = new TempFolder();
        // Null leaves the file out, while "" writes a lone newline. The newline must be trimmed
        // from the result.
        if (product is not null) File.WriteAllText(firmware.File("product_name"), product + "\n");
        if (vendor is not null) File.WriteAllText(firmware.File("sys_vendor"), vendor + "\n");

        var device = new DesktopDeviceInfo(data.Path, firmware.Path);

        Assert.Equal(model, device.deviceModel);
    }

    [Fact]
    public void The_host_answers_with_the_machines_own_figures()
    {
        using var t = new TestHost();
        Assert.Equal(Environment.ProcessorCount, SystemInfo.processorCount);
        Assert.True(SystemInfo.systemMemorySize > 0);
        Assert.Equal(Environment.MachineName, SystemInfo.deviceName);
        Assert.Equal(DeviceType.Desktop, SystemInfo.deviceType);
        Assert.Equal(96f, Screen.dpi);
        ((DesktopDeviceInfo)t.Host.Device).dpi = 144f; // what the window backend does on opening
        Assert.Equal(144f, Screen.dpi);
        ((DesktopDeviceInfo)t.Host.Device).dpi = float.NaN;
        // NaN is not taken over; the last usable value, 144, stays in force.
        Assert.Equal(144f, Screen.dpi);
    }
}
