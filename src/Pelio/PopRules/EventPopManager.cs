namespace Pelio;

/// <summary>The rule of one event: answers and counts each question.</summary>
public interface EventPopManager
{
    string GetEventName();

    CanShowResult CanShowAndCount(ValueLimit range);
}
