namespace Pelio;

/// <summary>A rule that can veto every event: a reason to refuse, or null to let the event's own rule decide.</summary>
public interface LimitPopManager
{
    string? CanShow();
}
