namespace Mowfield.Content.Story;

/// <summary>The looks a story level is played in; the level manager enables each by its number.</summary>
public enum StoryEnvironmentId
{
    /// <summary>The sunny town square of levels 1-3.</summary>
    TownSquare = 1,

    /// <summary>The warehouse yard at dusk of levels 4-7.</summary>
    WarehouseYard = 2,

    /// <summary>The rooftops at night of levels 8-10.</summary>
    NightRooftop = 3,

    /// <summary>The writing level's study room.</summary>
    StudyRoom = 4,

    /// <summary>The derby's country track.</summary>
    CountryTrack = 5,

    /// <summary>The night watch's museum hall.</summary>
    MuseumHall = 6,

    /// <summary>The signal fire's harbour docks.</summary>
    HarbourDocks = 7,
}
