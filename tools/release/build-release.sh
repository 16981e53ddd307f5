#!/usr/bin/env bash
# Builds the release archives of Dress Up Dolls: a native program compiled ahead of time for each runtime (ready-to-run
# and self-contained for one this system cannot compile) and one archive each, in artifacts/release (docs/release.md).
# The players' archives carry no web server; the testers' linux-x64 archive (-testers) adds the portal page for
# --host-page.
#   tools/release/build-release.sh                     all three, and the testers' linux-x64 archive
#   tools/release/build-release.sh linux-x64           only the runtimes named (linux-x64 brings the testers' one)
#   tools/release/build-release.sh linux-x64-testers   only the testers' archive
#   tools/release/build-release.sh --stage-linux PUBLISH_DIR STAGE_DIR
#                                                      lay out the Linux archive's folder from a publish folder
#                                                      (no build; the tests use it with a stand-in program)
#   tools/release/build-release.sh --stage-macos PUBLISH_DIR STAGE_DIR
#                                                      the same for the macOS archive's folder (the .app bundle)
set -euo pipefail
shopt -s extglob

root=$(cd "$(dirname "$0")/../.." && pwd)
here=$root/tools/release
app_id=com.pastelpaw.dressupdolls
content=$root/src/DressUp/Content
# The name, maker and version are the packaged settings' (the one place the game, its about lines and the Windows
# version resource take them from too).
setting() {
  local value
  value=$(sed -n "s/^ *\"$1\": *\"\([^\"]*\)\".*/\1/p" "$content/settings.json" | head -n 1)
  [ -n "$value" ] || { echo "build-release: no $1 in $content/settings.json" >&2; exit 1; }
  printf '%s\n' "$value"
}
version=$(setting Version)
product=$(setting ProductName)
company=$(setting CompanyName)
bundle_id=$(setting PackageId)
# The release date of the metadata: the commit's, so two builds of one commit give the same archive contents.
release_date=$(git -C "$root" log -1 --format=%cs 2>/dev/null || date -u +%F)

# stage_linux PUBLISH_DIR STAGE_DIR: the program in app/, the menu entry, the icons at every size, the
# metadata and the two scripts.
stage_linux() {
  local publish=$1 stage=$2
  rm -rf "$stage"
  mkdir -p "$stage/app" "$stage/share/applications" "$stage/share/metainfo"
  cp -a "$publish/." "$stage/app/"
  cp "$here/linux/install.sh" "$here/linux/uninstall.sh" "$stage/"
  chmod 755 "$stage/install.sh" "$stage/uninstall.sh"
  cp "$here/linux/$app_id.desktop" "$stage/share/applications/$app_id.desktop"
  sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$release_date/" "$here/linux/$app_id.metainfo.xml" \
    > "$stage/share/metainfo/$app_id.metainfo.xml"
  local icon size
  for icon in "$content"/Icons/dressupdolls_*.png; do
    size=$(basename "$icon" .png); size=${size##*_}
    mkdir -p "$stage/share/icons/hicolor/${size}x${size}/apps"
    cp "$icon" "$stage/share/icons/hicolor/${size}x${size}/apps/$app_id.png"
  done
  cat > "$stage/README.txt" <<TXT
Dress Up Dolls $version for Linux (x86-64)

Install for your user (no root needed):   ./install.sh
The game is then in the desktop's menu under Games. Remove it with ~/.local/lib/dressupdolls/uninstall.sh
(add --purge to remove the saved games and settings too; saved pictures always stay).

Run without installing:                   app/DressUp
The machine needs the window system's libraries (on Debian or Ubuntu:
  sudo apt-get install libgl1 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libasound2 libfontconfig1 libicu72
or the libicu of your release); no .NET is needed.
TXT
}

# stage_macos PUBLISH_DIR STAGE_DIR: the bundle, named after the product, with the program in Contents/MacOS, its
# Info.plist and the icon.
stage_macos() {
  local publish=$1 stage=$2
  local bundle="$stage/$product.app"
  rm -rf "$stage"
  mkdir -p "$bundle/Contents/MacOS" "$bundle/Contents/Resources"
  cp -a "$publish/." "$bundle/Contents/MacOS/"
  cp "$content/Icons/dressupdolls.icns" "$bundle/Contents/Resources/dressupdolls.icns"
  sed -e "s/@VERSION@/$version/g" -e "s/@NAME@/$product/g" -e "s/@BUNDLE_ID@/$bundle_id/g" -e "s/@COMPANY@/$company/g" \
    "$here/macos/Info.plist" > "$bundle/Contents/Info.plist"
}

# check_program KIND PATH: the Windows program's version resource and icons, or the bundle's Info.plist and icon,
# against the packaged settings.
check_program() {
  dotnet run --project "$root/src/DressUp.BuildTools" -c Release -v:q -- --root "$root" "check-$1" "$2" \
    || { echo "build-release: $2 does not carry the program's name, version or icon (above)" >&2; exit 1; }
}

case "${1:-}" in
  --stage-linux|--stage-macos)
    [ $# -eq 3 ] || { echo "usage: build-release.sh $1 PUBLISH_DIR STAGE_DIR" >&2; exit 2; }
    "stage_${1#--stage-}" "$2" "$3"
    exit 0 ;;
esac

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
builds=("${rids[@]}")
for rid in "${rids[@]}"; do
  [ "$rid" != linux-x64 ] || builds+=(linux-x64-testers)
done
out=$root/artifacts/release
work=$root/artifacts/release-work
mkdir -p "$out"
summary=()
started_all=$SECONDS

for build in "${builds[@]}"; do
  case "$build" in linux-x64|win-x64|osx-arm64|linux-x64-testers) ;; *) echo "build-release: unsupported runtime $build" >&2; exit 2 ;; esac
  # The testers' build serves the portal page (--host-page) on ASP.NET Core; the players' leaves the web server out.
  rid=${build%-testers}
  testers=false
  [ "$build" = "$rid" ] || testers=true
  publish=$work/$build/publish
  rm -rf "$work/$build"
  started=$SECONDS
  echo "build-release: publishing $build"
  # The players' build is compiled ahead of time, which the compiler does only for the system it runs on (the
  # platform's own linker and libraries): another system's runtime is published ready-to-run, with a note.
  aot=false
  case "$rid:$(uname -s)" in linux-*:Linux|osx-*:Darwin|win-*:MINGW*|win-*:MSYS*|win-*:CYGWIN*) aot=true ;; esac
  if [ "$aot" = true ]; then
    dotnet publish "$root/src/DressUp/DressUp.csproj" -c Release -r "$rid" -o "$publish" -p:NativeBuild=true \
      -p:TestersBuild=$testers -nologo -v:q
  else
    echo "build-release: $rid cannot be compiled ahead of time on $(uname -s); its archive is the ready-to-run build (build it on that system for the native one)"
    dotnet publish "$root/src/DressUp/DressUp.csproj" -c Release -r "$rid" -o "$publish" \
      -p:DebugType=none -p:DebugSymbols=false -p:TestersBuild=$testers -nologo -v:q
  fi
  # The native libraries' debug files are larger than the game; players have no use for them.
  find "$publish" -name '*.pdb' -delete
  for native in raylib SkiaSharp HarfBuzzSharp; do
    compgen -G "$publish/*$native.@(so|dll|dylib)" >/dev/null || { echo "build-release: $rid lacks the $native native library" >&2; exit 1; }
  done
  if [ "$aot" = true ]; then
    compgen -G "$publish/DressUp?(.exe)" >/dev/null || { echo "build-release: $build lacks the native program" >&2; exit 1; }
    ! compgen -G "$publish/@(DressUp|Microsoft|System)*.dll" >/dev/null \
      || { echo "build-release: $build's publish holds managed assemblies: it is not the native build" >&2; exit 1; }
  elif [ "$testers" = true ]; then
    for dll in DressUp.Sdk.Portal.dll Microsoft.AspNetCore.Server.Kestrel.dll; do
      [ -f "$publish/$dll" ] || { echo "build-release: $build lacks $dll" >&2; exit 1; }
    done
  fi
  # A players' folder with a file of the portal page or of ASP.NET Core would be carrying the web server again.
  if [ "$testers" = false ]; then
    leaked=$(find "$publish" \( -iname '*Portal*' -o -iname '*Kestrel*' -o -iname '*AspNetCore*' \) -printf '%P ')
    [ -z "$leaked" ] || { echo "build-release: $build is a players' build but holds $leaked" >&2; exit 1; }
  fi

  # The notices come from what this publish holds, so they cannot fall behind it; the tool fails, naming it, on a
  # file it cannot trace to a package or runtime pack with a licence, or a font without its licence beside it.
  # A native program's folder has no .deps.json: what was compiled into it is in the one its build left behind.
  deps_option=()
  if [ "$aot" = true ]; then
    build_deps=$(dotnet msbuild "$root/src/DressUp/DressUp.csproj" -getProperty:ProjectDepsFilePath \
      -p:Configuration=Release -p:RuntimeIdentifier="$rid" -p:NativeBuild=true)
    [ -f "$build_deps" ] || { echo "build-release: $rid: the build left no $build_deps" >&2; exit 1; }
    deps_option=(--deps "$build_deps")
    # What was compiled in is named only there: the testers' program has the portal page and Kestrel, the players' not.
    if [ "$testers" = true ]; then
      grep -q '"DressUp.Sdk.Portal' "$build_deps" && grep -q 'Microsoft.AspNetCore.App' "$build_deps" \
        || { echo "build-release: $build was built without the portal page (its $build_deps)" >&2; exit 1; }
    else
      ! grep -q -e '"DressUp.Sdk.Portal' -e 'Microsoft.AspNetCore' "$build_deps" \
        || { echo "build-release: $build is a players' build but was built with the portal page (its $build_deps)" >&2; exit 1; }
    fi
  fi
  # The players' native program, asked for the portal page, says in one line where it is and opens no window.
  if [ "$aot" = true ] && [ "$testers" = false ]; then
    set +e
    said=$(env -u DISPLAY -u WAYLAND_DISPLAY HOME="$work/$build/home" "$publish/DressUp" --host-page 2>&1 >/dev/null)
    code=$?
    set -e
    [ "$code" -eq 69 ] && [ "$(wc -l <<<"$said")" -eq 1 ] && grep -q "testers' build" <<<"$said" \
      || { echo "build-release: $build's --host-page should say in one line where the testers' build is and exit 69; it exited $code with: $said" >&2; exit 1; }
    [ ! -e "$work/$build/home" ] || { echo "build-release: $build's --host-page started the game (it wrote $work/$build/home)" >&2; exit 1; }
  fi
  dotnet run --project "$root/src/DressUp.BuildTools" -c Release -v:q -- --root "$root" \
    notices "${deps_option[@]}" "$publish" "$publish/THIRD-PARTY-NOTICES.txt" >/dev/null \
    || { echo "build-release: $rid: the third-party notices are incomplete (above)" >&2; exit 1; }

  name=dressupdolls-$version-$build
  case "$rid" in
    linux-x64)
      stage_linux "$publish" "$work/$build/$name"
      if [ "$testers" = true ]; then
        printf '\nThis is the testers'"'"' build: app/DressUp --host-page serves the test portal page on 127.0.0.1.\n' \
          >> "$work/$build/$name/README.txt"
      fi
      tar -C "$work/$build" --owner=0 --group=0 --numeric-owner -czf "$out/$name.tar.gz" "$name"
      archive=$out/$name.tar.gz ;;
    win-x64)
      mkdir -p "$work/$build/$name"
      cp -a "$publish/." "$work/$build/$name/"
      rm -f "$out/$name.zip"
      (cd "$work/$build" && zip -qr "$out/$name.zip" "$name")
      archive=$out/$name.zip ;;
    osx-arm64)
      stage_macos "$publish" "$work/$build/$name"
      tar -C "$work/$build" --owner=0 --group=0 --numeric-owner -czf "$out/$name.tar.gz" "$name"
      archive=$out/$name.tar.gz ;;
  esac
  # What a player unpacks, checked from the archive itself rather than the folder it was made from.
  unpacked_check=$work/$build/unpacked
  rm -rf "$unpacked_check" && mkdir -p "$unpacked_check"
  case "$rid" in
    win-x64)
      unzip -q "$archive" "$name/DressUp.exe" -d "$unpacked_check"
      check_program windows-program "$unpacked_check/$name/DressUp.exe" ;;
    osx-arm64)
      tar -C "$unpacked_check" -xzf "$archive"
      check_program mac-bundle "$unpacked_check/$name/$product.app" ;;
  esac
  rm -rf "$unpacked_check"
  case "$archive" in
    *.zip) listing=$(unzip -Z1 "$archive") ;;
    *) listing=$(tar -tzf "$archive") ;;
  esac
  if [ "$testers" = false ]; then
    ! grep -i -e portal -e kestrel -e aspnetcore <<<"$listing" \
      || { echo "build-release: $archive is a players' archive but holds the files above" >&2; exit 1; }
  fi
  grep -q '/THIRD-PARTY-NOTICES.txt$' <<<"$listing" || { echo "build-release: $archive lacks THIRD-PARTY-NOTICES.txt" >&2; exit 1; }
  bytes=$(stat -c %s "$archive")
  unpacked=$(du -sb "$publish" | cut -f1)
  files=$(grep -vc '/$' <<<"$listing")
  summary+=("$(awk -v rid="$build" -v a="$(basename "$archive")" -v b="$bytes" -v u="$unpacked" -v f="$files" -v t="$((SECONDS - started))" \
    'BEGIN { printf "| %s | %s | %d | %.1f MB (%.1f MiB) | %.0f MB | %d | %d s |", rid, a, b, b / 1e6, b / 1048576, u / 1e6, f, t }')")
  echo "build-release: $archive ($(du -h "$archive" | cut -f1); unpacked $(du -sh "$publish" | cut -f1))"
done

# The summary docs/release.md quotes: written beside the archives and printed.
{
  echo "Release $version, $(date -u +%F), $(uname -sm), $(nproc) cores: $((SECONDS - started_all)) s in all"
  echo
  echo "| Runtime | Archive | Bytes | Size | Unpacked | Files | Time |"
  echo "|---|---|---|---|---|---|---|"
  printf '%s\n' "${summary[@]}"
} | tee "$out/summary.md"
