#!/usr/bin/env bash
# Renders the announcer's lines into assets/sounds/voices/ with festival (the HTS voice
# cmu_us_slt_arctic_hts) and sox. Needs:
#   apt-get install festival festvox-us-slt-hts sox
# Neither is needed to build, test or play: the rendered files are committed. Running it again
# gives the same files for the same tool versions (sox -R: its dither is seeded).
#
# Each line goes through the same chain, the way a game announcer is usually treated:
#   speak   festival speaks the words (the list below: the words as spoken, with a tempo)
#   trim    silence cut at both ends
#   voice   sped up a touch per line, so the lines sound eager; the pitch is left alone, because
#           sox's pitch shift moves the formants with it and the words stop sounding like words
#   EQ      rumble and boom out, the nasal band at 900 Hz eased, presence at 3 kHz lifted, a little air, the hiss of the s eased
#   level   a gentle compressor evens the syllables, then every line is brought to one loudness
#           (RMS -16 dBFS) with its peak kept at or under -1 dBFS
#   room    a short, small room, mostly dry, so the voice sits in the game rather than in a booth
#
# The files are 16-bit mono at 24 kHz (the voice has little above 11 kHz); the game's loader
# brings them up to 48 kHz.
set -euo pipefail
cd "$(dirname "$0")/.."

out=assets/sounds/voices
rate=24000
voice=${VOICE:-cmu_us_slt_arctic_hts}
target_rms=-16
command -v text2wave >/dev/null || { echo "festival not found (apt-get install festival festvox-us-slt-hts)"; exit 1; }
command -v sox >/dev/null || { echo "sox not found (apt-get install sox)"; exit 1; }

tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
mkdir -p "$out"
rm -f "$out"/*.wav

# name | words | tempo
# The score levels quicken a little so that a run of them sounds like it is building up.
while IFS='|' read -r name words tempo; do
  [ -z "$name" ] && continue
  printf '%s\n' "$words" > "$tmp/words.txt"
  text2wave -eval "(voice_$voice)" -o "$tmp/raw.wav" "$tmp/words.txt" 2>/dev/null
  sox -R "$tmp/raw.wav" "$tmp/trim.wav" silence 1 0.005 0.3% reverse silence 1 0.005 0.3% reverse
  sox -R "$tmp/trim.wav" -r 48000 "$tmp/shaped.wav" \
    tempo -s "$tempo" \
    highpass 110 equalizer 900 1.2q -3 equalizer 3000 1q +4 treble +1.5 6000 equalizer 7500 1.5q -3 \
    compand 0.004,0.12 6:-50,-50,-32,-22,-12,-10,0,-6 -3 -90 0.004
  rms=$(sox "$tmp/shaped.wav" -n stats 2>&1 | awk '/^RMS lev dB/ {print $4}')
  gain=$(awk -v r="$rms" -v t="$target_rms" 'BEGIN { printf "%.2f", t - r }')
  sox -R "$tmp/shaped.wav" "$tmp/level.wav" gain "$gain" pad 0 0.18 reverb 18 60 12 0 4 -9
  peak=$(sox "$tmp/level.wav" -n stats 2>&1 | awk '/^Pk lev dB/ {print $4}')
  down=$(awk -v p="$peak" 'BEGIN { printf "%.2f", (p > -1) ? -1 - p : 0 }')
  sox -R "$tmp/level.wav" "$tmp/room.wav" gain "$down" reverse silence 1 0.005 0.05% reverse
  sox -R "$tmp/room.wav" -r "$rate" -c 1 -b 16 "$out/$name.wav" rate -v "$rate" fade q 0.004 -0 0.06
  printf '%-28s %-14s %5s s  rms %s dB\n' "$name" "$words" "$(soxi -D "$out/$name.wav")" \
    "$(sox "$out/$name.wav" -n stats 2>&1 | awk '/^RMS lev dB/ {print $4}')"
done <<'LIST'
voice_game_start_1|Go!|1.0
voice_game_start_2|Let's go!|1.05
voice_score_level_1|Nice!|1.0
voice_score_level_2|Great!|1.0
voice_score_level_3|Super!|1.05
voice_score_level_4|Amazing!|1.05
voice_score_level_5|Incredible!|1.08
voice_score_level_sp_1|Fantastic!|1.08
voice_score_level_sp_2|Unstoppable!|1.1
voice_score_level_sp_3|Legendary!|1.08
voice_new_best_1|New best!|1.0
voice_new_best_2|New record!|1.05
voice_colour_round_1|Colour!|1.0
voice_colour_round_2|Shine!|1.0
voice_colour_round_3|Glow!|1.0
voice_bonus|Bonus!|1.0
voice_game_over_1|Game over.|0.95
voice_game_over_2|Game over!|1.0
voice_title|Zanbrook!|1.0
voice_continue|Continue!|1.05
voice_revive|Back in!|1.05
LIST

du -ch "$out"/*.wav | tail -1
