namespace Squadfire.Engine.Tests.Platform;

public sealed class SoundDeviceProbeTests
{
    [Theory]
    [InlineData("no card, no server", false, null, null, new string[0], false)]
    [InlineData("control device only", false, null, null, new[] { "/dev/snd/controlC0", "/dev/snd/timer" }, false)]
    [InlineData("a playback device", false, null, null, new[] { "/dev/snd/controlC0", "/dev/snd/pcmC0D0p" }, true)]
    [InlineData("a PulseAudio server address", false, "tcp:host", null, new string[0], true)]
    [InlineData("a PulseAudio socket", false, null, "/run/user/1000/pulse/native", new string[0], true)]
    [InlineData("a PipeWire socket", false, null, "/run/user/1000/pipewire-0", new string[0], true)]
    [InlineData("not Linux", true, null, null, new string[0], true)]
    public void Sound_counts_as_there_only_with_a_playback_device_or_a_sound_server(string situation, bool otherOs, string? pulseServer,
        string? socket, string[] devices, bool available)
    {
        var env = new Dictionary<string, string?> { ["PULSE_SERVER"] = pulseServer, ["XDG_RUNTIME_DIR"] = "/run/user/1000" };

        bool found = SoundDeviceProbe.Check(!otherOs, name => env.GetValueOrDefault(name), path => path == socket, _ => devices, out string reason);

        Assert.True(found == available, situation);
        if (!available) Assert.Contains("no sound card", reason);
    }
}
