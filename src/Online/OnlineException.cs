namespace Tavrin.Platform.Online;

/// <summary>A failed online request. The message never carries a token or a credential.</summary>
public sealed class OnlineException : Exception
{
    public OnlineError Error { get; }

    public OnlineException(OnlineError error, string message, Exception? inner = null) : base(message, inner) => Error = error;

    public override string ToString() => $"{Error}: {Message}";
}
