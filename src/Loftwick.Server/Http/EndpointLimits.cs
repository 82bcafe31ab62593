/*
 * Groups the request limiters the handlers draw on, sized per minute from the settings, and
 * disposes them together. Handlers try the address limits before reading the body and the device
 * limit after parsing it.
 */
using Loftwick.Server.Core;

namespace Loftwick.Server.Http;

/// <summary>The per-device and per-address rate limits of the score endpoints.</summary>
public sealed class EndpointLimits(ServerSettings settings) : IDisposable
{
    public RequestLimiter SavesPerDevice { get; } = new(settings.SavesPerDevicePerMinute);
    public RequestLimiter SavesPerAddress { get; } = new(settings.SavesPerAddressPerMinute);
    public RequestLimiter GetsPerAddress { get; } = new(settings.GetsPerAddressPerMinute);

    public void Dispose()
    {
        SavesPerDevice.Dispose();
        SavesPerAddress.Dispose();
        GetsPerAddress.Dispose();
    }
}
