namespace HexPop.Framework.Bus;

/// <summary>Task kinds named in <see cref="SendType.TaskValueChange"/>; only the sign-in day is counted today.</summary>
public enum TaskType
{
    SignInDay = 1,
}
