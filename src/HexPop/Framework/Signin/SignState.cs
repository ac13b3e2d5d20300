namespace HexPop.Framework.Signin;

/// <summary>Where one sign-in day stands.</summary>
public enum SignState
{
    CanSign = 0,
    Signed = 1,
    SignLock = 2,
}
