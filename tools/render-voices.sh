#!/usr/bin/env bash
# Renders the spoken words of the game into assets/sounds/voices/ with espeak-ng and sox.
# Needs: apt-get install espeak-ng sox. Running it again gives the same files for the same tool
# versions (sox -R: its dither is seeded).
#
# The files are 16-bit mono at 24 kHz: speech from espeak-ng has nothing above 11 kHz, so the
# higher rate would only double the size. The game's loader brings them up to 48 kHz.
set -euo pipefail
cd "$(dirname "$0")/.."

out=assets/sounds/voices
rate=24000
voice=${VOICE:-en-us+f3}
command -v espeak-ng >/dev/null || { echo "espeak-ng not found (apt-get install espeak-ng)"; exit 1; }
command -v sox >/dev/null || { echo "sox not found (apt-get install sox)"; exit 1; }

tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
mkdir -p "$out"
rm -f "$out"/*.wav

# name | words | pitch (0-99) | speed (words a minute)
# The score levels climb in pitch so that a run of them sounds like it is building up.
while IFS='|' read -r name words pitch speed; do
  [ -z "$name" ] && continue
  espeak-ng -v "$voice" -p "$pitch" -s "$speed" -w "$tmp/raw.wav" "$words"
  # Trim the silence at both ends, take out rumble, bring the peak to -1 dB, fade the edges
  # so that no clip starts or ends on a step.
  # (Two passes: the fade needs to know where the trimmed clip ends.)
  sox -R "$tmp/raw.wav" "$tmp/trim.wav" silence 1 0.005 0.4% reverse silence 1 0.005 0.4% reverse
  sox -R "$tmp/trim.wav" -r "$rate" -c 1 -b 16 "$out/$name.wav" \
    highpass 90 rate -v "$rate" gain -n -1 fade q 0.006 -0 0.04
  printf '%-28s %-14s %s s\n' "$name" "$words" "$(soxi -D "$out/$name.wav")"
done <<'LIST'
voice_game_start_1|Go!|70|165
voice_game_start_2|Let's go!|66|170
voice_score_level_1|Nice!|60|160
voice_score_level_2|Great!|63|160
voice_score_level_3|Super!|66|165
voice_score_level_4|Amazing!|69|165
voice_score_level_5|Incredible!|72|170
voice_score_level_sp_1|Fantastic!|75|170
voice_score_level_sp_2|Unstoppable!|75|175
voice_score_level_sp_3|Legendary!|75|170
voice_new_best_1|New best!|68|160
voice_new_best_2|New record!|68|165
voice_colour_round_1|Colour!|64|160
voice_colour_round_2|Shine!|66|160
voice_colour_round_3|Glow!|62|155
voice_bonus|Bonus!|66|160
voice_game_over_1|Game over|52|150
voice_game_over_2|Game over!|58|155
voice_title|Zanbrook|60|150
voice_continue|Continue!|64|165
voice_revive|Back in!|66|165
LIST

du -ch "$out"/*.wav | tail -1
