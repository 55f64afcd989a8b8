namespace Morlisk.Backend;

/// <summary>How the services answer, for trying the game against a service that is down.</summary>
public enum FailureMode
{
    /// <summary>Every service answers as it should.</summary>
    None = 0,

    /// <summary>Every service request is answered 500.</summary>
    Status500 = 1,

    /// <summary>Every service connection is dropped without an answer, as a server that is not there.</summary>
    Drop = 2,
}
