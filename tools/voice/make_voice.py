#!/usr/bin/env python3
"""Makes the demo's voice clips, in every language, and the voice text list.

Needs Debian's espeak-ng and sox (apt-get install -y espeak-ng sox). For every page of every voiced entry in
lines.json it speaks each sentence of each language to its own WAV (leading and trailing silence trimmed) and
measures it with soxi. The sentences of a page then get one shared schedule: sentence i starts once the longest
language has finished sentence i-1, plus a short pause. Each language's page clip (mono 22 kHz OGG under
content/sounds/voice/, "<key>_<page>.ogg" for the first language, "<key>_<page>_<code>.ogg" for the others) is
its sentences padded with silence onto that schedule, so the one list of start times (the subtitle clock reads
the first language's) shows every language's line as its own voice begins it. It then writes
content/resources/Default/TextList/wTextnVoices.json with the texts, the clips of each language
(multipleVoiceOver) and the timings. Voices: lines.json's "voice" per language, or an entry's own "voice".
Run from anywhere: python3 tools/voice/make_voice.py
"""
import json
import os
import subprocess
import sys
import tempfile

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.abspath(os.path.join(HERE, "..", ".."))
OUT_SOUNDS = os.path.join(ROOT, "content", "sounds", "voice")
OUT_LIST = os.path.join(ROOT, "content", "resources", "Default", "TextList", "wTextnVoices.json")
RATE = 22050
GAP = 0.35  # seconds of silence between two sentences of a page, after the longest language's sentence


def run(*args):
    subprocess.run(args, check=True, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE)


def samples_of(path):
    out = subprocess.run(["soxi", "-s", path], check=True, capture_output=True, text=True).stdout
    return int(out.strip())


def speak(sentence, voice, wav, tmp):
    """One sentence, mono 22 kHz 16 bit, silence trimmed so the start times sit on the speech; its length in samples."""
    raw = os.path.join(tmp, "raw.wav")
    run("espeak-ng", "-v", voice, "-s", "150", "-w", raw, sentence)
    run("sox", raw, "-r", str(RATE), "-c", "1", "-b", "16", wav,
        "silence", "1", "0.02", "0.5%", "reverse", "silence", "1", "0.02", "0.5%", "reverse")
    return samples_of(wav)


def silence(samples, wav):
    run("sox", "-n", "-r", str(RATE), "-c", "1", "-b", "16", wav, "trim", "0", f"{samples}s")


def speak_page(page, voices, clip_paths, tmp):
    """Speaks one page in every language onto a shared schedule; returns the start time of each sentence in seconds."""
    codes = list(voices)
    count = len(page[codes[0]])
    if any(len(page[c]) != count for c in codes):
        raise SystemExit(f"the languages of a page have different sentence counts: {page}")
    wavs = {c: [] for c in codes}
    lengths = {c: [] for c in codes}
    for c in codes:
        for i, sentence in enumerate(page[c]):
            wav = os.path.join(tmp, f"{c}{i}.wav")
            lengths[c].append(speak(sentence, voices[c], wav, tmp))
            wavs[c].append(wav)
    gap = round(GAP * RATE)
    starts = [0]
    for i in range(1, count):
        starts.append(starts[-1] + max(lengths[c][i - 1] for c in codes) + gap)
    for c in codes:
        parts, at = [], 0
        for i in range(count):
            if starts[i] > at:
                pad = os.path.join(tmp, f"pad_{c}{i}.wav")
                silence(starts[i] - at, pad)
                parts.append(pad)
            parts.append(wavs[c][i])
            at = starts[i] + lengths[c][i]
        run("sox", *parts, "-C", "3", clip_paths[c])
    return [round(s / RATE, 3) for s in starts]


def voice_for(entry, source, code):
    own = entry.get("voice", {})
    return own.get(code) or source["voice"][code]


def main():
    with open(os.path.join(HERE, "lines.json"), encoding="utf-8") as f:
        source = json.load(f)
    os.makedirs(OUT_SOUNDS, exist_ok=True)
    languages = source["languages"]
    codes = [lang["code"] for lang in languages]
    per_language = [[] for _ in languages]
    with tempfile.TemporaryDirectory() as tmp:
        for entry in source["entries"]:
            pages = entry["pages"]
            clips = {c: [] for c in codes}
            subs = []
            for p, page in enumerate(pages):
                if entry.get("voiced", False):
                    names = {c: f"{entry['key']}_{p}.ogg" if c == codes[0] else f"{entry['key']}_{p}_{c}.ogg" for c in codes}
                    voices = {c: voice_for(entry, source, c) for c in codes}
                    starts = speak_page(page, voices, {c: os.path.join(OUT_SOUNDS, n) for c, n in names.items()}, tmp)
                    for c in codes:
                        clips[c].append("sounds/voice/" + names[c])
                else:
                    starts = []
                subs.append(starts)
            for li, code in enumerate(codes):
                per_language[li].append({
                    "diaryTitle": [entry["title"][code]],
                    "diaryText": [" ".join(page[code]) for page in pages],
                    "diaryAudioClip": clips[code],
                    "diarySub": [{"startPointsClip": starts, "textSub": (page[code] if starts else [])}
                                 for starts, page in zip(subs, pages)],
                    "showInInventory": entry.get("showInInventory", False),
                    "audioPriority": entry.get("audioPriority", 0),
                    "speaker": entry.get("speaker", {}).get(code, ""),
                })
    asset = {
        "type": "TextList",
        "fields": {
            "listOfLanguage": [lang["name"] for lang in languages],
            "multipleVoiceOver": True,
            "diaryList": [{"_languageSlot": slots} for slots in per_language],
        },
    }
    os.makedirs(os.path.dirname(OUT_LIST), exist_ok=True)
    with open(OUT_LIST, "w", encoding="utf-8") as f:
        json.dump(asset, f, ensure_ascii=False, indent=1)
        f.write("\n")
    print(f"wrote {OUT_LIST} and {sum(1 for _ in os.scandir(OUT_SOUNDS))} clips", file=sys.stderr)


if __name__ == "__main__":
    main()
