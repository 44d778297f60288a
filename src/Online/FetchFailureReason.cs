/*
 * Says why a fetch failed; FetchInfo carries it beside the status.
 */
namespace Tavrin.Platform.Online;

public enum FetchFailureReason { None, Throttled, Error, Other }
