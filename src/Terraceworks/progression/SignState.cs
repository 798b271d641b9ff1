namespace Terraceworks;

public enum SignState
{
    CanSign = 0,
    Signed = 1,
    SignLock = 2,
}
