/*
 * Checks how the time contexts turn device and server time into the time that rules see. The tests
 * move a FakeDeviceClock and step ManualFrames by hand, because a context may keep its reading
 * until the frame changes or ResetValidTime is called.
 */
using Brask.Rules.Tests.Support;
using Brask.Rules.Time;

namespace Brask.Rules.Tests.Time;

public class ClockTests
{
    /// <summary>
    /// Device and server start two hours apart, so a result shows which of the two it was built on.
    /// </summary>
    private static readonly DateTime Device = new(2024, 3, 5, 10, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime Server = new(2024, 3, 5, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Client_side_clock_is_constant_within_a_frame_until_reset()
    {
        var device = new FakeDeviceClock(Device);
        var frames = new ManualFrames { frame = 1 };
        var clock = new ClientSideTimeContext(Server, new TimeOperations(device), device, frames);
        var first = clock.utcTime;
        device.utc += TimeSpan.FromSeconds(3);
        Assert.Equal(first, clock.utcTime);
        clock.ResetValidTime();
        Assert.Equal(first + TimeSpan.FromSeconds(3), clock.utcTime);
    }

    [Fact]
    public void Client_side_clock_never_goes_back_and_resumes_from_the_new_reading()
    {
        var device = new FakeDeviceClock(Device);
        var frames = new ManualFrames { frame = 1 };
        var clock = new ClientSideTimeContext(Server, new TimeOperations(device), device, frames);
        device.utc += TimeSpan.FromSeconds(10);
        frames.frame++;
        var before = clock.utcTime;
        Assert.Equal(Server + TimeSpan.FromSeconds(10), before);

        // Turning the device back an hour leaves the time where it was, and the lower reading
        // becomes the new base: two more seconds add exactly two seconds, without first making up
        // the lost hour.
        device.utc -= TimeSpan.FromHours(1);
        frames.frame++;
        Assert.Equal(before, clock.utcTime);

        device.utc += TimeSpan.FromSeconds(2);
        frames.frame++;
        Assert.Equal(before + TimeSpan.FromSeconds(2), clock.utcTime);
    }

    [Fact]
    public void Trust_device_clock_follows_the_device_backwards_with_its_offset()
    {
        // The 1234 ticks are about 0.12 ms and are expected to be cut off; the three-hour zone
        // must not show in the result.
        var device = new FakeDeviceClock(Device.AddTicks(1234), TimeSpan.FromHours(3));
        var frames = new ManualFrames { frame = 1 };
        var clock = new TrustDeviceTimeContext(new TimeOperations(device), device, frames) { offset = TimeSpan.FromMinutes(5) };
        Assert.Equal(Device + TimeSpan.FromMinutes(5), clock.utcTime); // whole milliseconds, back in UTC
        // Unlike the client-side clock, this one follows the step back: 10:05 becomes 09:05.
        device.utc -= TimeSpan.FromHours(1);
        frames.frame++;
        Assert.Equal(Device + TimeSpan.FromMinutes(5) - TimeSpan.FromHours(1), clock.utcTime);
    }

    [Fact]
    public void Offline_request_clock_is_fixed_and_the_wrapper_follows_its_source()
    {
        var fixedClock = new OfflineRequestTimeContext(Server);
        fixedClock.ResetValidTime();
        Assert.Equal(Server, fixedClock.utcTime);
        var wrapper = new TimeContextWrapper(fixedClock);
        Assert.Equal(Server, wrapper.utcTime);
        wrapper.SetWrappedContext(new OfflineRequestTimeContext(Device));
        Assert.Equal(Device, wrapper.utcTime);
        // Assert.Throws accepts only the exact type, so the System exception of the same name
        // would not pass.
        Assert.Throws<Ostra.Pravik.Core.Exceptions.NotImplementedException>(wrapper.ResetValidTime);
    }
}
