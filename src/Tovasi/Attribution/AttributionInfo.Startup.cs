namespace TovasiNS;

// Filled by the attribution code: the record's fields (network, campaign, adgroup, createive) and its
// JSON form live in the attribution files; the SDK facade only passes it through.
public sealed partial class AttributionInfo
{
}
