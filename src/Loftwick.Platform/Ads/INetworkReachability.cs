namespace Loftwick.Platform.Ads;

/// <summary>Whether the ad networks can be reached; a host or test may register one, else the device's own answer is used.</summary>
public interface INetworkReachability
{
    bool IsReachable { get; }
}
