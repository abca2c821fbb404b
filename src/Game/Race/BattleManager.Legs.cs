using System.Collections;
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Routines;
using CheckpointRush.Game.Data;

namespace CheckpointRush.Game.Race;

public partial class BattleManager
{
    /// <summary>Seconds between a scored checkpoint and the next leg's setup.</summary>
    public const float PauseBetweenLegs = 2f;

    /// <summary>Seconds the car waits on its start point before the checkpoints report it.</summary>
    public const float LegSetupTime = 1f;

    /// <summary>Height the car is put down at on its start point.</summary>
    public const float CarSpawnHeight = 1.5f;

    // Reused by every leg setup, so a leg allocates nothing but its AI cars.
    private readonly List<PointTriggerCom> _candidates = new();
    private readonly List<PointTriggerCom> _aiTargets = new();

    /// <summary>Sets up a leg: a fresh clock, the start and a random target, the AI cars; then starts the race.</summary>
    private IEnumerator NextPoint()
    {
        m_BattleTime = LegTime;
        m_MaxBattleTime = LegTime;
        if (m_StartPoint is not null)
            m_StartPoint = m_TargetPoint;

        _candidates.Clear();
        foreach (var point in m_PointArray)
        {
            point.IsPlayerTrigger = false;
            if (point != m_StartPoint)
                _candidates.Add(point);
        }

        var target = TakeRandom(_candidates);
        m_TargetPoint = target;
        PlaceMarker(target);
        if (m_PlayerCtrl is not null)
            m_PlayerCtrl.m_TargetPoint = target.Transform;
        target.IsPlayerTrigger = true;
        target.SetPlayer();

        m_StartPoint ??= TakeRandom(_candidates);
        PutCarOnStart(m_StartPoint);

        _aiTargets.Clear();
        _aiTargets.AddRange(_candidates);
        m_AINum = m_CurrentCompleteNum;
        Log.Info("m_AINum: " + m_AINum);
        for (int i = 0; i < m_AINum && _candidates.Count > 0; i++)
            SpawnAI(TakeRandom(_candidates), TakeRandom(_aiTargets));

        yield return new WaitForSeconds(LegSetupTime);

        m_StartPoint.IsPlayerTrigger = false;
        foreach (var point in m_PointArray)
            point.m_SeedPlayerEvent = true;
        if (!m_ChangeCameraPos)
        {
            m_ChangeCameraPos = true;
            if (m_CameraFollow is not null && m_PlayerCtrl is not null)
            {
                m_CameraFollow.SetCameraPos(m_PlayerCtrl.Transform);
                m_CameraFollow.m_TempLerpSpeed = 10f;
                m_CameraFollow.m_TempDis = 0.8f;
            }
        }

        while (s_Ani)
            yield return null;
        s_Start = true;
    }

    private PointTriggerCom TakeRandom(List<PointTriggerCom> list)
    {
        int r = _random.Next(list.Count);
        var point = list[r];
        list.RemoveAt(r);
        return point;
    }

    /// <summary>The marker stands just inside the target's light, turned to face out of the bay.</summary>
    private void PlaceMarker(PointTriggerCom target)
    {
        if (m_PointArrow is null || !IsAlive(m_PointArrow))
            return;
        var light = target.m_Light_Box is { } box ? box.Transform : target.Transform;
        m_PointArrow.Position = light.TransformPoint(new Vector3(0f, 0f, -1f));
        m_PointArrow.LocalEulerAngles = target.Transform.LocalEulerAngles - new Vector3(0f, 180f, 0f);
    }

    private void PutCarOnStart(PointTriggerCom start)
    {
        if (m_PlayerCtrl is null || !IsAlive(m_PlayerCtrl))
            return;
        var at = start.Transform.Position;
        var car = m_PlayerCtrl.Transform;
        car.Position = new Vector3(at.X, CarSpawnHeight, at.Z);
        car.Forward = start.Transform.Forward;
        start.IsPlayerTrigger = true;
        m_PlayerCtrl.StartEngine(30f);
    }

    private void SpawnAI(PointTriggerCom spawn, PointTriggerCom target)
    {
        var car = Spawn(AIPrefab);
        if (car is null)
            return;
        car.Transform.LocalScale *= PlayerModel.Instance.Scale;
        m_AiList.Add(car);
        // Our physics keeps cars in the ground plane, so an AI car starts at the player's ride
        // height rather than at the checkpoint's floor, where the road would hide it.
        var at = spawn.Transform.Position;
        car.Transform.Position = new Vector3(at.X, CarSpawnHeight, at.Z);
        if (car.GetComponent<AICtrl>() is { } ai)
            ai.m_Target = target.Transform;
    }

    /// <summary>Between legs: the AI cars go at once, the next leg is set up 2 s later.</summary>
    private IEnumerator Next()
    {
        foreach (var car in m_AiList)
            GameObject.Destroy(car);
        m_AiList.Clear();
        yield return new WaitForSeconds(PauseBetweenLegs);
        StartCoroutine(NextPoint());
    }
}
