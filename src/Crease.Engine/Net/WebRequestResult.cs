namespace Crease.Engine.Net;

/// <summary>How a <see cref="WebRequest"/> ended, or <see cref="Pending"/> while it runs.</summary>
public enum WebRequestResult
{
    /// <summary>Still running: no answer yet.</summary>
    Pending,

    /// <summary>The server answered with a status below 400 and a body within the cap.</summary>
    Success,

    /// <summary>No answer: refused connection, unknown host, broken connection or an invalid address.</summary>
    ConnectionError,

    /// <summary>The server answered with an HTTP status of 400 or more; its body is kept.</summary>
    ProtocolError,

    /// <summary>The whole exchange, body included, took longer than the request's time-out.</summary>
    TimedOut,

    /// <summary>The body was (or was declared) larger than the request's cap; reading stopped there.</summary>
    TooLarge,

    /// <summary>Stopped by <see cref="WebRequest.Cancel"/> or by disposing the client.</summary>
    Cancelled,
}
