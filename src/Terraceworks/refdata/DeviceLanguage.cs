namespace Terraceworks.RefData;

/// <summary>The language the device is set to; only the Chinese ones change the texts.</summary>
public enum DeviceLanguage
{
    Unknown = 0,
    English = 1,
    Chinese = 2,
    ChineseSimplified = 3,
    ChineseTraditional = 4,
    French = 5,
    German = 6,
    Italian = 7,
    Japanese = 8,
    Korean = 9,
    Portuguese = 10,
    Russian = 11,
    Spanish = 12,
}
