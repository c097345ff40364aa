#version 330

// Drawn with a minimum blend: overlapping blobs darken no further than the darkest one, so a figure
// made of many parts still casts one even shadow. The ground under the blob is relit here the way the
// lit shader lights an upward face, then darkened by the blob.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;      // rgb: ground colour, a: shadow strength

uniform vec3 toLight;
uniform vec3 lightTerm;
uniform vec3 ambientBase;
uniform vec3 ambientUp;
uniform vec3 rimColor;
uniform vec3 viewPosition;
uniform vec3 fogColor;
uniform vec2 fogScaleBias;

out vec4 finalColor;

void main()
{
    float r = length(fragTexCoord * 2.0 - 1.0);
    float blob = 1.0 - smoothstep(0.4, 1.0, r);
    float diffuse = clamp(toLight.y * 0.77 + 0.23, 0.0, 1.0);
    vec3 toEye = viewPosition - fragPosition;
    float dist = length(toEye);
    float rim = 1.0 - clamp(toEye.y / max(dist, 1e-4), 0.0, 1.0);
    rim = rim * rim * rim;
    vec3 ground = fragColor.rgb * (ambientBase + ambientUp + lightTerm * diffuse) + rim * rimColor;
    // a cool tint reads as shadow on pastel ground better than grey
    vec3 shade = ground * mix(vec3(1.0), vec3(0.56, 0.58, 0.74), blob * fragColor.a);
    float fog = clamp(dist * fogScaleBias.x + fogScaleBias.y, 0.0, 1.0);
    fog = fog * fog * (3.0 - 2.0 * fog);
    // outside the blob the value is pushed up so the minimum blend leaves the ground untouched
    vec3 color = mix(shade, fogColor, fog) + vec3(1.0 - blob) * 2.0;
    finalColor = vec4(color, 1.0);
}
