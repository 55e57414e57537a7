namespace Bladebound.Game;

/// <summary>Changes the pet model and tells the pet panels, the hero's pet spawner and the living pet.</summary>
public static class PetController
{
    public static event Action? doneCurrentPetEvent;
    public static event Action? updatePetCountEvent;
    public static event Action<int, Vector3>? updatePetCountByObjectInGameEvent;
    /// <summary>The new start time; the empty string means the pet is gone.</summary>
    public static event Action<string>? updatePetLifeTimeEvent;
    public static event Action<string, Vector3>? updatePetLifeTimeByObjectInGameEvent;

    public static void UpdatePetCount(int value)
    {
        PetModel.UpdatePetCount(value);
        updatePetCountEvent?.Invoke();
    }

    public static void UpdatePetStartLifeTime(string value)
    {
        PetModel.UpdatePetStartLifeTime(value);
        updatePetLifeTimeEvent?.Invoke(value);
    }

    /// <summary>Only the by-object event: panels that listen to the plain one are not told.</summary>
    public static void UpdatePetCountByObjectInGame(int value, Vector3 itemWorldPos)
    {
        PetModel.UpdatePetCount(value);
        updatePetCountByObjectInGameEvent?.Invoke(value, itemWorldPos);
    }

    public static void UpdatePetLifeTimeByObjectInGame(string value, Vector3 itemWorldPos)
    {
        PetModel.UpdatePetStartLifeTime(value);
        updatePetLifeTimeByObjectInGameEvent?.Invoke(value, itemWorldPos);
    }

    public static void DoneCurrentPet() => doneCurrentPetEvent?.Invoke();
}
