using System.Numerics;
using Zanbrook.Engine;
using static Zanbrook.Game.Scenes.SceneKit;

namespace Zanbrook.Game.Scenes;

// The mixer groups, the controller and the clips it plays.
public static partial class GameScene
{
    sealed partial class Builder
    {
        public void Audio()
        {
            // Each group has a mixer of its own: the music's "Volume" turns the music down without touching effects
            // and voices, and the effects and voices sit at the levels that balance the mix (measured, see the README).
            var sfxMixer = new AudioMixer("Sfx", "Volume");
            sfxMixer.SetFloat("Volume", EffectsDb);
            var voiceMixer = new AudioMixer("Voice", "Volume");
            voiceMixer.SetFloat("Volume", VoicesDb);
            sfxGroup = new AudioMixerGroup("Sfx", sfxMixer);
            voiceGroup = new AudioMixerGroup("Voice", voiceMixer);
            musicGroup = new AudioMixerGroup("Music", new AudioMixer("Music", "Volume"));
            audioManager = Node("AudioManager").With<AudioManager>(a => { a.sfxMixerGroup = sfxGroup; a.voiceMixerGroup = voiceGroup; });
            audioManager.gameObject.AddComponent<AudioLowPassFilter>().enabled = false;
        }

        public void Controller()
        {
            gc = Node("GameController").With<GameController>();
            gc.musicMixerGroup = musicGroup;
            gc.titleSfx = s.title;
            gc.highScoreSfx = s.highScoreSfx;
            gc.gameStartSfx = s.gameStartVoice;
            gc.highScoreVoice = s.highScoreVoice;
            gc.slideSFX = s.slide;
            gc.colorRoundSfx = s.colorRoundVoice;
            gc.spawnBombSfx = s.bombRound;
            gc.spawnFullBombSfx = s.fullBombRound;
            gc.scoreLevelSfx = s.scoreLevelVoice;
            gc.scoreLevelSfxSP = s.scoreLevelVoiceSP;
            gc.linePopSFX = s.linePop;
            gc.crossBombExplodeSFX = s.crossExplode;
            gc.bonusVoice = s.bonusVoice;
            gc.gameOverSfx = s.gameOverVoice;
            gc.blockPopSfx = s.blockPop;
            gc.playerFallSfx = s.playerFall;
            gc.reviveSfx = s.revive;
            gc.reviveHitGround = s.reviveLand;
            gc.reviveVoice = s.reviveVoice;

            // A quick start that eases into place, used for every slide and as the groups' stagger.
            gc.cubeMoveCurve = new AnimationCurve(new Keyframe(0, 0, 0, 2.2f), new Keyframe(1, 1, 0.1f, 0));
            gc.tweenOutCurve = EaseInOutCurve();
            gc.playerFallCurve = new AnimationCurve(new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 2.5f, 0));
            gc.lD_magnetude = new Vector3(0.06f, 0.06f, 0.06f);
            gc.lD_duration = 0.25f; gc.lD_motion = 22f; gc.lD_isSexy = true; gc.lD_ease = Ease.OutCubic;
            gc.bD_magnetude = new Vector3(0.08f, 0.08f, 0.08f);
            gc.bD_duration = 0.25f; gc.bD_motion = 28f; gc.bD_isSexy = true; gc.bD_ease = Ease.OutQuad;
            gc.emitRate = new Vector2(5f, 16f);

            var music = Node("Music", gc.transform);
            gc.titleMusicSource = MusicSource(music, "TitleMusic", s.titleMusic, 1f);
            gc.gameMusicSource = MusicSource(music, "GameMusic", s.gameMusic, 0f);
            gc.gameMusicSource.enabled = false;
            var filters = new List<AudioLowPassFilter>
            {
                gc.titleMusicSource.gameObject.AddComponent<AudioLowPassFilter>(),
                gc.gameMusicSource.gameObject.AddComponent<AudioLowPassFilter>(),
            };
            var amFilter = audioManager.GetComponent<AudioLowPassFilter>();
            if (amFilter != null) filters.Add(amFilter);
            foreach (var f in filters) f.enabled = false;
            gc.lowPassFilters = filters.ToArray();
        }

        AudioSource MusicSource(GameObject parent, string name, AudioClip clip, float volume)
        {
            var src = Node(name, parent.transform).With<AudioSource>();
            src.clip = clip; src.loop = true; src.volume = volume; src.outputAudioMixerGroup = musicGroup;
            // The title track starts when the scene is shown, not while it loads behind the splash.
            src.playOnAwake = volume > 0;
            return src;
        }
    }
}
