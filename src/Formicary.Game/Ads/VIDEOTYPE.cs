namespace Formicary.Game.Ads;

/// <summary>
/// The rewarded-video placements. The name of a value goes to the host as text, so the spelling
/// matters, `Mechanicsant` included; 102 to 107 are the ids of the special ants.
/// </summary>
public enum VIDEOTYPE
{
    NONE = 0,
    OPENTHESCREEN = 1,
    DOUBLEREWARD = 2,
    TRIPLEREWARD = 3,
    LIGHTNINGANT = 102,
    Mechanicsant = 103,
    GREENGIANTANT = 104,
    GOLDENANTS = 105,
    QUEENANT = 106,
    ANTSTARMAN = 107,
    OFFLINE = 108,
    FREESPEED = 109,
    FREENUMBER = 110,
    FREEPOWER = 111,
    DOUBLESPEED = 112,
    TEMPORARYREWARD = 113,
    BARRAGE = 114,
}
