namespace CommonKit.Models;

/// <summary>Decides which stage to play from the catalogue and the cleared stages.</summary>
public sealed class StageService
{
    private readonly StageProgressInfoRepository _progressInfoRepository;
    private readonly StageInfoRepository _stageInfoRepository;

    public StageService(StageInfoRepository stageInfoRepository, StageProgressInfoRepository progressInfoRepository)
    {
        _stageInfoRepository = stageInfoRepository;
        _progressInfoRepository = progressInfoRepository;
    }

    /// <summary>The stage after the furthest cleared one; past the catalogue's end, progress restarts at (0, 0, 0).</summary>
    public StageInfo? RestoreStageInfo()
    {
        if (_progressInfoRepository.MaxIndexOfWorld(0) is { } max)
        {
            if (_stageInfoRepository.Next(max) is { } next)
            {
                return next;
            }

            _progressInfoRepository.Reset();
        }

        return _stageInfoRepository[IndexInfo.Zero];
    }

    public StageInfo? NextStageInfo(StageInfo stageInfo)
    {
        if (_stageInfoRepository.Next(stageInfo.Index) is { } next)
        {
            return next;
        }

        _progressInfoRepository.Reset();
        return _stageInfoRepository[IndexInfo.Zero];
    }

    public void SaveProgress(StageInfo stageInfo) => _progressInfoRepository.Add(new StageProgressInfo(stageInfo.Index), true);
}
