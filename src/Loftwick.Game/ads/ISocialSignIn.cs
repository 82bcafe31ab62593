namespace Loftwick.Game.Ads;

/// <summary>A social platform that can sign the local player in; a host may register one as a service.</summary>
public interface ISocialSignIn
{
    void Authenticate(Action<bool> done);
}
