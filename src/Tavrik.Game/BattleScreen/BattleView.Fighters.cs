using Game.Infra.Utility;
using Game.Core.Options;
using Tavrik.Engine;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Game.Scripts.Battle;

public sealed partial class BattleView
{
    private bool TwoPlayers => !Online && BattleManager.Instance.IsTwoPlayer;

    // Two players and an online duel fight with the fighters the players chose (SetTwoCharacter).
    private bool ChosenFighters => TwoPlayers || Online;

    /// <summary>
    /// Null after ClearCharacters until SpawnPlayer runs again, so callers have to allow for a
    /// missing fighter.
    /// </summary>
    public CharacterContainer? GetPlayerContainer() => _playerContainer;
    public CharacterContainer? GetEnemyContainer() => _enemyContainer;
    public BattleCharacter GetBattleCharacter() => battleCharacter;

    /// <summary>The rest state between exchanges: fighters idle on their spots, overlays hidden, timer "0.00".</summary>
    public void ResetAnimations()
    {
        _tapAnywhereToStartAfterAds?.SetActive(false);
        _twoPlayerBattleView?.HideTwoPlayerChoice();
        _timeText.Content = TimerText(0);
        HideExchangeResult();
        foreach (var d in _showDraw) d.SetActive(false);
        _stageBannerGroup.Alpha = 0;
        HideLoseView();
        HideStrikeEffects();
        HideEarlyTapSigns();
        _showOffContainer.SetActive(false);

        if (_playerContainer != null) _playerContainer.SetIdle();
        if (_enemyContainer != null) _enemyContainer.SetIdle();

        _twoPlayerBattleViewObject?.SetActive(TwoPlayers);
        _singlePlayerView.SetActive(!TwoPlayers);

        for (var i = 0; i < _blackBlocks.Length && i < _blackBlocksPivot.Length; i++)
        {
            _blackBlocks[i].Position = _blackBlocksPivot[i].Position;
            _blackBlocks[i].Size = _blackBlocksPivot[i].Size;
        }

        if (_playerContainer != null)
        {
            if (TwoPlayers && _twoPlayerBattleView is not null)
            {
                PlaceOn(_playerContainer, _twoPlayerBattleView.PlayerSpot(EnumPlayerSide.Player, FighterSpots.Standing));
                if (_enemyContainer != null) PlaceOn(_enemyContainer, _twoPlayerBattleView.PlayerSpot(EnumPlayerSide.Enemy, FighterSpots.Standing));
                _twoPlayerBattleView.Init();
                _soloPlayerAttackButton.SetActive(false);
                _twoPlayerAttackButtonContainer.SetActive(true);
            }
            else
            {
                PlaceOn(_playerContainer, _playerPositions[FighterSpots.Standing]);
                if (_enemyContainer != null) PlaceOn(_enemyContainer, _enemyPositions[FighterSpots.Standing]);
                _soloPlayerAttackButton.SetActive(true);
                _twoPlayerAttackButtonContainer.SetActive(false);
            }
        }
        foreach (var m in _playerMiss) m.SetActive(false);
        _attackPopUp.SetActive(false);
    }

    /// <summary>
    /// Sets the position at once, without a tween, and leaves rotation and scale as Settle gave
    /// them.
    /// </summary>
    private static void PlaceOn(CharacterContainer fighter, RectTransform spot) => fighter.Transform.Position = spot.Position;

    public void SpawnPlayer()
    {
        if (TwoPlayers)
        {
            if (_playerShowOff != null) _playerShowOff.Destroy();
            _playerShowOff = null;
            _playerContainer = null;
        }
        _playerShowOffImage.TweenAlpha(0, 0.0005f);
        if (_playerContainer == null)
        {
            var character = ChosenFighters ? _twoPlayerCharacter[0] : EnumCharacter.Frog;
            _playerContainer = battleCharacter.CreatePlayer(character);
            // Online no battle manager plays through this screen: the fighters cry out through it themselves.
            if (Online) _playerContainer.Cry = PlaySfx;
            battleCharacter.RemoveCharacterFromLimited(EnumCharacter.Frog);
            _playerShowOff = SpawnShowOff(_playerContainer, _playerShowOffImage);
        }
        if (TwoPlayers && _twoPlayerBattleView is not null)
        {
            Settle(_playerContainer, _playerShowOff, _twoPlayerBattleView.PlayerContainer, _twoPlayerBattleView.PlayerSpot(EnumPlayerSide.Player, FighterSpots.Standing), 1f);
            _twoPlayerBattleView.SpawnExtraPlayer(_playerContainer.Character);
        }
        else Settle(_playerContainer, _playerShowOff, battleCharacter.playerPosition?.Transform, _playerPositions[FighterSpots.Standing], 0.8f);
    }

    public void SpawnEnemy()
    {
        if (!Online && BattleManager.Instance.IsMistake) return;
        if (_spawnedEnemy != null) _spawnedEnemy.Destroy();
        battleCharacter.RemoveEnemy();
        _enemyShowOffImage.TweenAlpha(0, 0.0005f);
        _enemyContainer = ChosenFighters
            ? battleCharacter.CreateEnemy(_twoPlayerCharacter[1])
            : battleCharacter.CreateLimitedRandomCharacterEnemy();
        if (Online) _enemyContainer.Cry = PlaySfx;
        _spawnedEnemy = SpawnShowOff(_enemyContainer, _enemyShowOffImage);
        _spawnedEnemy?.Transform.TweenRotation(new Vector3(0, 180, 0), 0.01f);
        if (TwoPlayers && _twoPlayerBattleView is not null)
        {
            Settle(_enemyContainer, _spawnedEnemy, _twoPlayerBattleView.EnemyContainer, _twoPlayerBattleView.PlayerSpot(EnumPlayerSide.Enemy, FighterSpots.Standing), 1f);
            _twoPlayerBattleView.SpawnExtraEnemy(_enemyContainer.Character);
        }
        else Settle(_enemyContainer, null, battleCharacter.enemyPosition?.Transform, _enemyPositions[FighterSpots.Standing], 0.8f);
    }

    // Puts a fighter under its container, turned (with its show-off copy) the way its standing spot faces.
    private static void Settle(CharacterContainer fighter, GameObject? showOff, RectTransform? container, RectTransform spot, float scale)
    {
        fighter.Transform.SetParent(container);
        fighter.Transform.TweenRotation(spot.Rotation, 0.015f);
        // Set after the parenting, so the scale counts relative to the new container.
        fighter.Transform.LocalScale = new Vector3(scale, scale, scale);
        showOff?.Transform.TweenRotation(spot.Rotation, 0.015f);
    }

    private static GameObject? SpawnShowOff(CharacterContainer fighter, CanvasGroup holder)
    {
        if (fighter.showOff is null) return null;
        var copy = fighter.showOff.Instantiate(holder.GameObject);
        // Shown some seconds from now, at the show-off: decoded from now on.
        foreach (var image in copy.GetComponentsInChildren<Image>(includeInactive: true)) if (image.Sprite is { } picture) holder.Runtime.Assets.Preload(picture);
        // Held while the copy lives, given back some time after it is gone (an Endless run's past opponents).
        copy.AddComponent<HeldPictures>().HoldImagesBeneath();
        // The copy fades on its own as well as with its holder.
        if (copy.GetComponent<CanvasGroup>() is null) copy.AddComponent<CanvasGroup>();
        return copy;
    }

    /// <summary>
    /// Nulling the player's container matters as much as destroying it: SpawnPlayer creates a solo
    /// fighter only when the field is null.
    /// </summary>
    public void ClearCharacters()
    {
        if (_spawnedEnemy != null) _spawnedEnemy.Destroy();
        if (_playerContainer != null) _playerContainer.GameObject.Destroy();
        _spawnedEnemy = null;
        _playerContainer = null;
    }

    /// <summary>The attack signal: a punch of the screen and the red burst popping in for a second.</summary>
    public void ShowAttackPopUp()
    {
        Runtime.Log.Info($"attack signal at {Runtime.Time.UnscaledTime:0.000} s");
        // Reduced flash drops only the shake; the signal itself still pops in, since the players
        // have to react to it.
        if (!ComfortSettings.ReducedFlash) Transform.PunchPosition(new Vector3(10, 10, 0), 0.2f, 30, 1f);
        if (TwoPlayers)
        {
            foreach (var s in _playerAttackSignalPopUp) PopIn(s);
            // This wait ends the signal when nobody strikes within the second. A strike hides it
            // sooner, in Attack.
            StartDelayedAction(() => { foreach (var s in _playerAttackSignalPopUp) s.SetActive(false); }, 1f);
        }
        else
        {
            PopIn(_attackPopUp);
            StartDelayedAction(() => _attackPopUp.SetActive(false), 1f);
        }
    }

    /// <summary>How long the signal's pop would take from nothing to its full size.</summary>
    private const float PopTime = 0.05f;
    /// <summary>
    /// Where on its curve the pop starts: at 0.3 the burst is already nine tenths of its size. The
    /// reaction is timed from the first frame that shows the signal, so that frame must show it
    /// plainly, not as a speck that grows over the next frames; the overshoot and the settle play on.
    /// </summary>
    internal const float PopStart = 0.3f;

    private static void PopIn(GameObject go)
    {
        go.SetActive(true);
        go.Transform.LocalScale = Vector3.One * Easing.Evaluate(Ease.OutBack, PopStart);
        var rest = 1 - PopStart;
        var pop = go.Transform.TweenScale(Vector3.One, PopTime * rest).From(Vector3.Zero);
        pop.Curve = t => Easing.Evaluate(Ease.OutBack, PopStart + rest * t);
    }

    // White for two frames' worth, then black, then gone.
    private void Flash()
    {
        _slashBackImage.Color = Color.White;
        _slashBackImage.SetActive(true);
        // Each wait starts when the one around it fires, so the times add up: white until 0.16 s,
        // black until 0.24 s, then hidden.
        StartDelayedAction(() =>
        {
            _slashBackImage.Color = Color.White;
            StartDelayedAction(() =>
            {
                _slashBackImage.Color = Color.Black;
                StartDelayedAction(() => _slashBackImage.SetActive(false), 0.08f);
            }, 0.08f);
        }, 0.08f);
    }

    /// <summary>The reduced-flash strike: the screen dims softly to a third and back, over the same quarter second.</summary>
    public const float SoftDimAlpha = 0.35f;

    private void SoftDim()
    {
        // Starts fully clear before the image is switched on, so nothing flashes up. The two fades
        // take 0.08 s and 0.16 s, together the 0.24 s that Flash takes.
        _slashBackImage.Color = Game.Scenes.Palette.Ink.WithAlpha(0);
        _slashBackImage.SetActive(true);
        _slashBackImage.TweenAlpha(SoftDimAlpha, 0.08f).SetEase(Ease.OutQuad).OnComplete(() =>
            _slashBackImage.TweenAlpha(0, 0.16f).SetEase(Ease.InQuad).OnComplete(() => _slashBackImage.SetActive(false)));
    }

    /// <summary>The strike: a white-then-black flash, a punch of the screen, and the fighters on their spots.</summary>
    public void Attack(EnumPlayerSide playerSide)
    {
        _attackPopUp.SetActive(false);
        if (ComfortSettings.ReducedFlash) SoftDim();
        else Flash();
        Transform.PunchPosition(new Vector3(15, 15, 0), 0.4f, 10, 1f);

        var tv = _twoPlayerBattleView;
        RectTransform? p1 = null, p2 = null;
        switch (playerSide)
        {
            case EnumPlayerSide.Both:
                _playerContainer?.SetAttack();
                _enemyContainer?.SetAttack();
                foreach (var s in _playerAttackSignalPopUp) s.SetActive(false);
                _player1SlashVfx.SetActive(true);
                _player2SlashVfx.SetActive(true);
                p1 = tv?.PlayerSpot(EnumPlayerSide.Player, FighterSpots.Striking);
                p2 = tv?.PlayerSpot(EnumPlayerSide.Enemy, FighterSpots.Striking);
                break;
            case EnumPlayerSide.Enemy when TwoPlayers:
                foreach (var s in _playerAttackSignalPopUp) s.SetActive(false);
                _player1SlashVfx.SetActive(true);
                _player2SlashVfx.SetActive(true);
                p1 = tv?.PlayerSpot(EnumPlayerSide.Player, FighterSpots.Down);
                p2 = tv?.PlayerSpot(EnumPlayerSide.Enemy, FighterSpots.Striking);
                break;
            case EnumPlayerSide.Enemy:
                // The opponent strikes from the right: its slash is the player's, mirrored.
                ShowMainSlash(mirrored: true);
                p1 = _playerPositions[FighterSpots.Down];
                p2 = _enemyPositions[FighterSpots.Striking];
                break;
            case EnumPlayerSide.Player when TwoPlayers:
                // Player 1's win is drawn as player 2's is, mirrored: the signals go, both halves slash.
                foreach (var s in _playerAttackSignalPopUp) s.SetActive(false);
                _player1SlashVfx.SetActive(true);
                _player2SlashVfx.SetActive(true);
                p1 = tv?.PlayerSpot(EnumPlayerSide.Player, FighterSpots.Striking);
                p2 = tv?.PlayerSpot(EnumPlayerSide.Enemy, FighterSpots.Down);
                break;
            default:
                ShowMainSlash(mirrored: false);
                p1 = _playerPositions[FighterSpots.Striking];
                p2 = _enemyPositions[FighterSpots.Down];
                break;
        }
        if (_playerContainer != null && p1 is not null) PlaceOn(_playerContainer, p1);
        if (_enemyContainer != null && p2 is not null) PlaceOn(_enemyContainer, p2);
        if (TwoPlayers && tv is not null)
        {
            tv.Attack();
            tv.OnAttack(playerSide);
        }
    }

    private void ShowMainSlash(bool mirrored)
    {
        // Written for both directions, so an opponent's mirrored slash does not carry over to the
        // player's next one, and before the slash is shown, so it never appears the wrong way
        // round.
        if (_mainSlashVfx.GetComponent<Image>() is { } slash) slash.FlipX = mirrored;
        _mainSlashVfx.SetActive(true);
    }

    /// <summary>
    /// Any side other than Player is posed as the opponent's win.
    /// </summary>
    public void WinCharacter(EnumPlayerSide playerSide)
    {
        if (playerSide == EnumPlayerSide.Player)
        {
            _playerContainer?.SetAttack();
            _enemyContainer?.SetLose();
        }
        else
        {
            _playerContainer?.SetLose();
            _enemyContainer?.SetAttack();
        }
    }

    public void ShowTryAgain(bool isMistake)
    {
        PlaySfx("SfxTryAgainTavrik");
        if (!isMistake) _tryAgain.SetActive(true);
        else ShowTooEarlyTwice();
        _loseImage.SetActive(true);
        // The shade ends at 0.75, leaving the fighters faintly visible, and stays until
        // RemoveMistake or ResetAnimations fades it out.
        _darkBlueScreen.SetActive(true);
        _darkBlueScreen.TweenAlpha(0, 0.015f);
        _darkBlueScreen.TweenAlpha(0.75f, 0.3f);
    }

    /// <summary>The early-tap mark, its shade and the try-again sign of the exchange last fought.</summary>
    private void HideEarlyTapSigns()
    {
        Runtime.Tweens.Kill(_darkBlueScreen);
        _darkBlueScreen.Color = _darkBlueScreen.Color.WithAlpha(0);
        _tryAgain.SetActive(false);
        _loseImage.SetActive(false);
    }

    /// <summary>The slashes, the signals and the flash of the last strike.</summary>
    private void HideStrikeEffects()
    {
        _mainSlashVfx.SetActive(false);
        _player1SlashVfx.SetActive(false);
        _player2SlashVfx.SetActive(false);
        _attackPopUp.SetActive(false);
        foreach (var s in _playerAttackSignalPopUp) s.SetActive(false);
        _slashBackImage.SetActive(false);
    }

    /// <summary>
    /// Takes away only the lose image and the shade, which stays active at zero alpha. The
    /// try-again label is left for ResetAnimations to hide.
    /// </summary>
    public void RemoveMistake()
    {
        _loseImage.SetActive(false);
        _darkBlueScreen.TweenAlpha(0, 0.3f);
    }
}
