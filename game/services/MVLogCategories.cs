namespace Mervane.Toolwright;

/// <summary>Which diagnostic families are written.</summary>
[Flags]
public enum MVLogCategories
{
    None = 0,
    Resources = 1,
    Requests = 2,
    AdsSdk = 4,
}
