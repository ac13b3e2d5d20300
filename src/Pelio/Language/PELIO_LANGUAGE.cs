namespace Pelio;

/// <summary>The languages the SDK's texts come in.</summary>
public enum PELIO_LANGUAGE
{
    en = 0,
    zh = 1,
}
