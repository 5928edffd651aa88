using _GameData_.Scripts.Entities.Player.Vacuum;

namespace GameData.Scripts.Entities.Trash;

// Stand-ins until the vacuum cleaner lands: the real members, once there, win over these.
internal static class PlayerSeams
{
    extension(VacuumCleaner cleaner)
    {
        /// <summary>The cleaner's driving speed, which paces the flight of taken fragments.</summary>
        public float CurrentMoveSpeed => TrashComponent.FallbackFlightSpeed / 1.5f;

        /// <summary>The cleaner's rate-limited haptic for taken trash.</summary>
        public void HapticTrash() { }
    }
}
