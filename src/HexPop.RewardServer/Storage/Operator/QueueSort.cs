namespace HexPop.RewardServer.Storage.Operator;

/// <summary>Orders of the review queue. The oldest first is the default: whoever asked first is paid first.</summary>
public enum QueueSort
{
    Oldest = 0,
    Newest = 1,
    LargestValue = 2,
    Device = 3,
}
