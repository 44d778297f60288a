namespace Tavrin.Monetisation;

/// <summary>How a video of the video-ad network ended.</summary>
public enum VideoShowResult { Failed, Skipped, Finished }
