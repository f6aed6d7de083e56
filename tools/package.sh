#!/usr/bin/env bash
# Builds the game as a self-contained release and packs it with its installer.
#   tools/package.sh [--out DIR] [--rid RID] [--no-r2r]
# linux-x64 (the default) gives DIR/zanbrook-linux-x64.tar.gz; other runtimes (win-x64, osx-arm64) are
# published into DIR/zanbrook-RID/ only, to check that they build.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out="$root/dist"
rid=linux-x64
# Measured: ReadyToRun starts the game sooner (see the README), so it is on unless asked otherwise.
r2r=true
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out=$2; shift 2 ;;
    --rid) rid=$2; shift 2 ;;
    --no-r2r) r2r=false; shift ;;
    -h|--help) sed -n 2,5p "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "package.sh: unknown argument '$1'" >&2; exit 2 ;;
  esac
done
case "$rid" in
  linux-x64|linux-arm64|win-x64|osx-arm64|osx-x64) ;;
  *) echo "package.sh: unsupported runtime '$rid'" >&2; exit 2 ;;
esac
mkdir -p "$out"
out=$(cd "$out" && pwd)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
work=$(mktemp -d "${TMPDIR:-/tmp}/zanbrook-package.XXXXXX")
trap 'rm -rf "$work"' EXIT

# A copy of the sources, so that a runtime-specific restore never touches the working tree's build.
mkdir -p "$work/src"
cp "$root/Directory.Build.props" "$root/.editorconfig" "$work/"
[ -f "$root/nuget.config" ] && cp "$root/nuget.config" "$work/"
cp -r "$root/assets" "$work/"
for p in Zanbrook.Engine Zanbrook.Game Zanbrook.Desktop; do
  mkdir -p "$work/src/$p"
  (cd "$root/src/$p" && tar cf - --exclude=./bin --exclude=./obj .) | (cd "$work/src/$p" && tar xf -)
done

name="zanbrook-$rid"
stage="$work/$name"
echo "publishing $rid (ReadyToRun: $r2r)"
dotnet publish "$work/src/Zanbrook.Desktop/Zanbrook.Desktop.csproj" -c Release -r "$rid" --self-contained \
  -p:PublishReadyToRun=$r2r -p:DebugType=none -p:GenerateDocumentationFile=false \
  -o "$stage/lib" -v quiet -nologo >"$work/publish.log" 2>&1 || { cat "$work/publish.log" >&2; echo "package.sh: publish failed" >&2; exit 1; }

if [ "$rid" != linux-x64 ]; then
  rm -rf "${out:?}/$name"
  mv "$stage/lib" "$out/$name"
  echo "built $out/$name (not packed: only linux-x64 has an installer)"
  exit 0
fi

# The icon is drawn by the game itself; it needs no display for that.
"$stage/lib/Zanbrook.Desktop" --write-icons "$stage/icons" >/dev/null
cp "$root/tools/package/zanbrook.desktop" "$root/tools/package/install.sh" "$root/tools/package/uninstall.sh" "$stage/"
cp "$root/tools/package/README.txt" "$stage/"
chmod +x "$stage/install.sh" "$stage/uninstall.sh" "$stage/lib/Zanbrook.Desktop"

tarball="$out/$name.tar.gz"
tar czf "$tarball" -C "$work" "$name"
echo "packed $tarball ($(du -h "$tarball" | cut -f1))"
