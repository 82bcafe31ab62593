/*
 * Tells show listeners whether a full-screen ad was watched through.
 */
namespace Loftwick.Platform.Ads;

public enum ReelcastShowCompletionState { Completed, Skipped, Unknown }
