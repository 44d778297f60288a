/*
 * Says how a fetch ended, or that it is pending.
 */
namespace Tavrin.Platform.Online;

public enum FetchStatus { Success, Failure, Pending }
