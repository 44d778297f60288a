#!/usr/bin/env python3
"""Speaks the intro story's English texts (content/terms/story.tsv, Story_Text_N) with espeak-ng and writes
them as content/sounds/intro_0N.wav, the voices of the story's pictures ("Intro_0N" in sounds.json).

Run from the repository root: python3 tools/story/voices.py
Needs espeak-ng (Debian package espeak-ng). The game only plays the written files.
"""
import csv, os, subprocess, sys

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), '..', '..'))
TERMS = os.path.join(ROOT, 'content', 'terms', 'story.tsv')
SOUNDS = os.path.join(ROOT, 'content', 'sounds')
VOICE, SPEED, PITCH = 'en-gb+f3', 150, 45

def texts():
    with open(TERMS, encoding='utf-8') as f:
        rows = [r for r in csv.reader((l for l in f if not l.startswith('#')), delimiter='\t')]
    header, body = rows[0], rows[1:]
    english = header.index('English [en]')
    return [(r[0], r[english]) for r in body if r and r[0].startswith('Story_Text_')]

def main():
    made = 0
    for key, line in texts():
        n = int(key.rsplit('_', 1)[1])
        out = os.path.join(SOUNDS, 'intro_%02d.wav' % n)
        subprocess.run(['espeak-ng', '-v', VOICE, '-s', str(SPEED), '-p', str(PITCH), '-w', out, line], check=True)
        made += 1
    print(f'voices.py: wrote {made} voices to {SOUNDS}')
    return 0

if __name__ == '__main__':
    sys.exit(main())
