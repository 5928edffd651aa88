using System.Runtime.CompilerServices;
using Engine;
using Game.Scripts.Core;
using Gameplay.Stack.Interactions;
using Utils;

namespace _GameData_.Scripts.Entities.TriggerZones;

// Stand-ins until the game manager's money lands: the real members, once there, win over these.
internal static class GameManagerSeams
{
    private sealed class Money
    {
        public Ref<IItemReceiver> Receiver;
        public Transform? Point;
    }

    private static readonly ConditionalWeakTable<GameManager, Money> State = new();

    extension(GameManager manager)
    {
        public Ref<IItemReceiver> MoneyItemsReceiver
        {
            get => State.GetOrCreateValue(manager).Receiver;
            set => State.GetOrCreateValue(manager).Receiver = value;
        }

        public Transform? pointForSpawnMoney
        {
            get => State.GetOrCreateValue(manager).Point;
            set => State.GetOrCreateValue(manager).Point = value;
        }

        /// <summary>Counts the money items a spawn would throw out (0: a pack's worth).</summary>
        public void SpawnMoney(int amount) =>
            manager.unPickMoneyCash += amount == 0 ? manager.GetAmountMoneyPrefabsForOnePack() : amount;
    }
}
