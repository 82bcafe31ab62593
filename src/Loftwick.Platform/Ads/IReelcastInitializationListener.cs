/*
 * Receives the outcome of SDK initialization: completion, or failure with its error and message.
 */
namespace Loftwick.Platform.Ads;

public interface IReelcastInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(string error, string message);
}
